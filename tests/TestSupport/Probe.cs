/*
 * Records lifecycle callbacks as "Label.Callback" lines, such as "p.Awake", so a test can compare
 * their order with a list.
 */
using Engine;

namespace TestSupport;

/// <summary>A behaviour that writes every lifecycle callback it receives into a shared log.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Each probe starts with a list of its own; assign one list to several probes to see their
    /// callbacks interleaved.
    /// </summary>
    public List<string> Journal { get; set; } = [];
    public string Label { get; set; } = "p";

    void Note(string what) => Journal.Add($"{Label}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
