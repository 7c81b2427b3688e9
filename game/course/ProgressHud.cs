/// <summary>Hands the race progress to the top HUD's progress bar.</summary>
static class ProgressHud
{
    public static void Report(float progress)
    {
        _ = progress; // connected to the top HUD once its screen exists
    }
}
