namespace Desktop.Hosting;

/// <summary>
/// Fits the game's portrait picture into the window without stretching it: the largest
/// rectangle of the picture's shape, centred, with bars on the sides or at top and bottom.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height, int Views = 1)
{
    /// <summary>Width of one view of the picture: the whole picture, or one of its side-by-side halves.</summary>
    public int ViewWidth => Math.Max(1, Width / Math.Max(1, Views));

    /// <summary>
    /// Fits <paramref name="views"/> pictures of <paramref name="aspectWidth"/> x <paramref name="aspectHeight"/>,
    /// side by side, into the window (a couch duel shows two portrait views).
    /// </summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, int aspectWidth, int aspectHeight, int views)
    {
        var b = Fit(windowWidth, windowHeight, aspectWidth * views, aspectHeight);
        return b with { Width = b.Width - b.Width % views, Views = views };
    }

    public static Letterbox Fit(int windowWidth, int windowHeight, int aspectWidth, int aspectHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        var scale = Math.Min((double)windowWidth / aspectWidth, (double)windowHeight / aspectHeight);
        var w = Math.Clamp((int)Math.Round(aspectWidth * scale), 1, windowWidth);
        var h = Math.Clamp((int)Math.Round(aspectHeight * scale), 1, windowHeight);
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>
    /// A window pixel (origin top-left, y down) as a game pixel (origin bottom-left, y up), or
    /// null outside the picture. <paramref name="clamp"/> pins outside points to the nearest edge.
    /// </summary>
    public Vector2? ToGame(Vector2 window, bool clamp = false)
    {
        var x = window.X - X;
        var y = window.Y - Y;
        var inside = x >= 0 && y >= 0 && x < Width && y < Height;
        if (!inside && !clamp) return null;
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        // Each view is a picture of its own: a point in the second one is the same point of the first.
        if (Views > 1) x %= ViewWidth;
        return new Vector2(x, Height - y);
    }
}
