namespace Desktop.Tests;

/// <summary>
/// Outlined labels are drawn in one pass from the font's rim field: the same scene with the rims
/// drawn as copies of the text round a circle shows what they must cover.
/// </summary>
public class RimWindowTests
{
    static Picture Shoot(bool copies)
    {
        var shot = Path.Combine(Path.GetTempPath(), "fizzo-rim-tests", Guid.NewGuid().ToString("N"), "rims.png");
        string[] args = copies
            ? ["--scene", "rims", "--frames", "4", "--screenshot", shot, "--rim-copies"]
            : ["--scene", "rims", "--frames", "4", "--screenshot", shot];
        var run = WindowRunner.Run(args);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("outline shader did not compile", run.Output);
        return new Picture(shot);
    }

    static readonly Engine.Color[] Classes = [RimScene.Sky, RimScene.Letter, RimScene.Ink, RimScene.Second];

    static int Classify((int R, int G, int B) p)
    {
        for (var i = 0; i < Classes.Length; i++)
        {
            var c = Classes[i];
            if (Math.Abs(p.R - c.R * 255) + Math.Abs(p.G - c.G * 255) + Math.Abs(p.B - c.B * 255) < 30) return i;
        }
        return -1;
    }

    [WindowFact]
    public void One_pass_rims_cover_what_copies_of_the_text_cover_and_fade_with_their_label()
    {
        using var field = Shoot(copies: false);
        using var copies = Shoot(copies: true);
        var (fadedTop, fadedBottom) = RimScene.FadedRows(field.Height);
        // Footprint: every pixel a label changed (letters, rims and their edges); letters: white.
        int footBoth = 0, footEither = 0, lettersBoth = 0, lettersEither = 0, redBoth = 0, redEither = 0;
        int rims = 0, solid = 0, copyRims = 0, copySolid = 0, fadedInk = 0, fadedFoot = 0;
        for (var y = 0; y < field.Height; y++)
            for (var x = 0; x < field.Width; x++)
            {
                int a = Classify(field.At(x, y)), b = Classify(copies.At(x, y));
                if (a != 0 && b != 0) footBoth++;
                if (a != 0 || b != 0) footEither++;
                if (a == 1 && b == 1) lettersBoth++;
                if (a == 1 || b == 1) lettersEither++;
                if (a == 3 && b == 3) redBoth++;
                if (a == 3 || b == 3) redEither++;
                if (y >= fadedTop && y <= fadedBottom)
                {
                    if (a != 0) fadedFoot++;
                    if (a == 2) fadedInk++;
                    continue;
                }
                if (a != 0 && a != 1)
                {
                    rims++;
                    if (a >= 2) solid++;
                }
                if (b != 0 && b != 1)
                {
                    copyRims++;
                    if (b >= 2) copySolid++;
                }
            }
        var report = $"footprints share {(double)footBoth / footEither:P0}, letters {(double)lettersBoth / lettersEither:P0}, red rims {(double)redBoth / Math.Max(1, redEither):P0}; "
            + $"rims in their colour: {(double)solid / rims:P0} one pass, {(double)copySolid / copyRims:P0} copies; half-faded label: {fadedInk} of {fadedFoot} pixels full ink";
        Assert.True((double)footBoth / footEither > 0.9, report);
        Assert.True((double)lettersBoth / lettersEither > 0.9, report);
        Assert.True(redBoth > 300 && (double)redBoth / redEither > 0.7, report);
        // Whole rims, not rings of copies: at least as many rim pixels show the rim's own colour.
        Assert.True(solid * copyRims >= copySolid * rims, report);
        // A label at half opacity has its rim at half opacity too (copies laid over each other
        // added up to nearly full ink).
        Assert.True(fadedFoot > 1000 && fadedInk < fadedFoot / 50, report);
    }
}
