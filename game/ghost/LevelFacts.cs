using Engine;

/// <summary>
/// What a level is, carried on its root: the id of its file and the fingerprint of its content
/// (the one a recording checks before its replay), so the ghost of a level changed since is noticed.
/// The fingerprint is worked out the first time it is asked for (a hash the game does not need
/// until it meets a ghost), once for every copy of the level; any thread may ask.
/// </summary>
public sealed class LevelFacts : Component
{
    readonly Lazy<string> fingerprint;

    public LevelFacts(string id, Lazy<string> fingerprint)
    {
        Id = id;
        this.fingerprint = fingerprint;
    }

    public string Id { get; }

    /// <summary>"level01 1a2b3c4d5e6f": see <see cref="LevelIdentity.Fingerprint"/>.</summary>
    public string Fingerprint => fingerprint.Value;
}
