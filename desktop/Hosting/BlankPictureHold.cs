namespace Desktop.Hosting;

/// <summary>
/// Whether the window shows its last picture again instead of drawing a new one: only while the
/// game asks (<see cref="HostOptions.HoldBlankPicture"/>), only when that last picture was blank
/// (no camera yet, as at the boot), and for at most <see cref="MaxFrames"/> frames in a row, so a
/// game that never stops asking still gets drawn.
/// </summary>
public sealed class BlankPictureHold
{
    /// <summary>A second of frames.</summary>
    public const int MaxFrames = 60;

    bool lastBlank = true;
    int held;

    /// <summary>Before a frame is drawn: true to show the last picture again (the frame then counts as held).</summary>
    public bool Hold(Func<bool>? asked)
    {
        if (lastBlank && held < MaxFrames && (asked?.Invoke() ?? false))
        {
            held++;
            return true;
        }
        held = 0;
        return false;
    }

    /// <summary>After a frame is drawn: whether its picture was blank.</summary>
    public void Drawn(bool blank) => lastBlank = blank;
}
