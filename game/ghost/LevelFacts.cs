using Engine;

/// <summary>
/// What a level is, carried on its root: the id of its file and the fingerprint of its content
/// (the one a recording checks before its replay), so the ghost of a level changed since is noticed.
/// </summary>
public sealed class LevelFacts : Component
{
    public string Id { get; init; } = "";

    /// <summary>"level01 1a2b3c4d5e6f": see <see cref="LevelIdentity.Fingerprint"/>.</summary>
    public string Fingerprint { get; init; } = "";
}
