namespace Engine;

/// <summary>
/// The order in which the world modules step in <see cref="World.Step"/>, after the routines and
/// before LateUpdate. Every engine module takes its <see cref="WorldModule.Order"/> from here; a
/// new module gets a named slot (in this list, or in its own layer's list between these) and a
/// line in docs/architecture.md.
/// </summary>
public static class FrameOrder
{
    /// <summary>Touches turn into presses, drags and clicks on the interface.</summary>
    public const int UIEvents = 50;

    /// <summary>Tweens advance and finish.</summary>
    public const int Tweens = 100;

    /// <summary>Trigger contacts begin and end.</summary>
    public const int Physics = 200;

    /// <summary>Particles and humanoid poses advance on the scaled clock.</summary>
    public const int ParticlesAndPoses = 300;

    /// <summary>The audio mixer (its step is empty; sounds play when asked).</summary>
    public const int Audio = 310;

    /// <summary>The slots in step order, with the names docs/architecture.md uses.</summary>
    public static IReadOnlyList<(string Name, int Order)> Slots { get; } =
    [
        ("UI events", UIEvents),
        ("tweens", Tweens),
        ("physics", Physics),
        ("particles and poses", ParticlesAndPoses),
        ("audio", Audio),
    ];
}
