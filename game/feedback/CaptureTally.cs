/// <summary>What one closed loop captured: the racer, how many bubbles, and the middle of them.</summary>
public readonly record struct Capture(FizzoCharacter Racer, int Count, Vector3 Centre);

/// <summary>
/// Counts what every racer's fills capture, one tally per closed loop. A flood spreads over a
/// few frames, so a tally stays open while bubbles keep coming and is reported once its racer's
/// fill has been quiet for <see cref="QuietSeconds"/> (a column fill, taken in one frame, is
/// reported as soon as that time has passed). A new loop of the same racer reports the running
/// tally first. Holds a few entries and allocates nothing once they exist.
/// </summary>
public sealed class CaptureTally
{
    /// <summary>Seconds without a captured bubble after which a tally is over (four flood rings).</summary>
    public const float QuietSeconds = 0.2f;

    sealed class Entry
    {
        public FizzoCharacter? Racer;
        public int Count;
        public Vector3 Sum;
        public double Last;
        public bool Open;
    }

    readonly List<Entry> entries = [];

    /// <summary>A loop of <paramref name="racer"/> closed at <paramref name="now"/>: a fresh tally (the running one, if any, goes to <paramref name="done"/>).</summary>
    public void Begin(FizzoCharacter racer, double now, List<Capture> done)
    {
        var e = Find(racer);
        if (e is not null) Close(e, done);
        else e = Take(racer);
        e.Racer = racer;
        e.Open = true;
        e.Count = 0;
        e.Sum = Vector3.Zero;
        e.Last = now;
    }

    /// <summary>A fill took a bubble at <paramref name="position"/> for <paramref name="racer"/>.</summary>
    public void Add(FizzoCharacter racer, Vector3 position, double now)
    {
        var e = Find(racer);
        if (e is null)
        {
            // A capture with no loop seen first (a fill started some other way) still counts.
            e = Take(racer);
            e.Open = true;
            e.Count = 0;
            e.Sum = Vector3.Zero;
        }
        e.Count++;
        e.Sum += position;
        e.Last = now;
    }

    /// <summary>True while <paramref name="racer"/> has a tally open.</summary>
    public bool IsOpen(FizzoCharacter racer) => Find(racer) is not null;

    /// <summary>The running count of <paramref name="racer"/>'s open tally (0 when none is open).</summary>
    public int Running(FizzoCharacter racer) => Find(racer)?.Count ?? 0;

    /// <summary>The middle of what <paramref name="racer"/>'s open tally has taken so far.</summary>
    public bool TryCentre(FizzoCharacter racer, out Vector3 centre)
    {
        var e = Find(racer);
        centre = e is { Count: > 0 } ? e.Sum / e.Count : Vector3.Zero;
        return e is { Count: > 0 };
    }

    /// <summary>Reports into <paramref name="done"/> every tally quiet since <see cref="QuietSeconds"/> before <paramref name="now"/>.</summary>
    public void Flush(double now, List<Capture> done)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Open && now - e.Last >= QuietSeconds) Close(e, done);
        }
    }

    /// <summary>Forgets every tally (a new level).</summary>
    public void Clear()
    {
        for (var i = 0; i < entries.Count; i++)
        {
            entries[i].Open = false;
            entries[i].Racer = null;
        }
    }

    Entry? Find(FizzoCharacter racer)
    {
        for (var i = 0; i < entries.Count; i++)
            if (entries[i].Open && ReferenceEquals(entries[i].Racer, racer)) return entries[i];
        return null;
    }

    Entry Take(FizzoCharacter racer)
    {
        Entry? free = null;
        for (var i = 0; i < entries.Count && free is null; i++)
            if (!entries[i].Open) free = entries[i];
        if (free is null) entries.Add(free = new Entry());
        free.Racer = racer;
        return free;
    }

    static void Close(Entry e, List<Capture> done)
    {
        e.Open = false;
        if (e.Count > 0) done.Add(new Capture(e.Racer!, e.Count, e.Sum / e.Count));
        e.Racer = null;
    }
}
