namespace Engine;

/// <summary>
/// The animation parameters of a character model: named flags, numbers and triggers. The
/// skinned renderer reads them to pose the figure. A trigger stays set until something consumes
/// it (the figure's pose change) or it is reset. Setting a parameter creates it; reading one that
/// was never set gives false / 0.
/// </summary>
public class Animator : Behaviour
{
    readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    readonly HashSet<string> knownTriggers = new(StringComparer.Ordinal);

    /// <summary>Playback rate of the animations (1 = normal, 0 = frozen).</summary>
    public float Speed { get; set; } = 1f;

    public void SetBool(string name, bool value) => bools[name] = value;

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    public void SetFloat(string name, float value) => floats[name] = float.IsNaN(value) ? 0f : value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetTrigger(string name)
    {
        triggers.Add(name);
        knownTriggers.Add(name);
    }

    public void ResetTrigger(string name) => triggers.Remove(name);

    /// <summary>True while the trigger is set and not yet consumed.</summary>
    public bool GetTrigger(string name) => triggers.Contains(name);

    /// <summary>Reads and clears a trigger in one step; true if it was set.</summary>
    public bool ConsumeTrigger(string name) => triggers.Remove(name);

    public bool HasParameter(string name) => bools.ContainsKey(name) || floats.ContainsKey(name) || knownTriggers.Contains(name);

}
