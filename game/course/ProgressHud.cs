/// <summary>
/// Hands the race progress to the top HUD's progress bar. The top HUD screen is not part of the
/// game yet: until it is, the value is only kept on <see cref="FizzoLevel.Progress"/>.
/// </summary>
static class ProgressHud
{
    public static void Report(float progress) => _ = progress;
}
