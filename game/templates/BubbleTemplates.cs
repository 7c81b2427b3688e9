using Engine;
using static RecipeParts;

/// <summary>
/// The bubble recipe: one object with the <see cref="Bubble"/> and its trigger, and one child,
/// the dome, that flips inside out when the bubble pops. The pop sparkle comes from one emitter
/// per board (<see cref="AddSparkle"/>), thrown at the bubble's place. One bubble is one world
/// unit wide: the dome node's scale is twice the pitch.
/// </summary>
public static class BubbleTemplates
{
    /// <summary>Seconds of the flip and of the colour change.</summary>
    public const float TimeForPop = 0.8f;

    /// <summary>Colour of an unpopped bubble: a soft pearly white.</summary>
    public static readonly Color DefaultColor = Color.FromBytes(226, 234, 246);

    /// <summary>Scale of the dome node; half of it is the grid pitch (1 x 1).</summary>
    public static readonly Vector3 VisualScale = new(2f, 1f, 2f);

    /// <summary>Dome size relative to its node: 0.92 across and 0.3 tall.</summary>
    public static readonly Vector3 DomeScale = new(0.46f, 0.6f, 0.46f);

    /// <summary>
    /// The dome node turns about half the dome's height: standing, the dome bulges from the floor
    /// up; flipped, it is a bowl with its rim up there and its bottom on the floor, never under it.
    /// </summary>
    public const float DomeHeight = 0.3f;

    /// <summary>The trigger a racer must enter to pop the bubble.</summary>
    public static readonly Vector3 TriggerSize = new(0.8f, 1f, 0.8f);

    /// <summary>Sparkle of a pop.</summary>
    public const int SparkleCount = 5;

    /// <summary>Sparkles alive at once on one board (a flood crossing it throws hundreds); past it a pop throws none.</summary>
    public const int SparklesPerBoard = 1500;
    public static readonly Color SparkleColor = new(1f, 1f, 1f, 0.9f);

    public static Template Bubble { get; } = new("Bubble", Build);

    static void Build(GameObject root)
    {
        Trigger(root, TriggerSize);

        var dome = root.AddChild("Pop", null, new Vector3(0f, DomeHeight * 0.5f, 0f));
        dome.Transform.LocalScale = VisualScale;
        var renderer = dome.AddComponent(new MeshRenderer
        {
            Shape = MeshShape.Dome,
            Scale = DomeScale,
            Offset = new Vector3(0f, -DomeHeight * 0.5f, 0f),
            Color = DefaultColor,
        });

        var bubble = root.AddComponent(new Bubble());
        bubble.pop = dome.Transform;
        bubble.visual = dome.Transform;
        bubble.bubbleRenderer = renderer;
        bubble.timeForPop = TimeForPop;
    }

    /// <summary>
    /// The sparkle emitter of one board, on <paramref name="board"/>: every bubble of the board
    /// throws <see cref="SparkleCount"/> sparks from it at its own place when it pops. Its room
    /// for sparks is made now, so no pop allocates.
    /// </summary>
    public static ParticleSystem AddSparkle(GameObject board)
    {
        var sparkle = Burst(board, SparkleCount, ParticleShape.Hemisphere, speed: 2.2f, lifetime: 0.45f, gravity: 0.8f);
        sparkle.MaxParticles = SparklesPerBoard;
        sparkle.StartSize = 0.12f;
        sparkle.EndSize = 0f;
        sparkle.StartColor = SparkleColor;
        sparkle.EndColor = SparkleColor.WithAlpha(0f);
        sparkle.Reserve(SparklesPerBoard);
        return sparkle;
    }
}
