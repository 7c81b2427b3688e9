using Kelvra;

/// <summary>Hands the race progress to the top HUD's progress bar, when the HUD is there.</summary>
static class ProgressHud
{
    public static void Report(float progress)
    {
        if (UIManager.Instance is { } ui && Engine.EngineObject.Alive(ui) && ui.hudHighScreen is { } hud && Engine.EngineObject.Alive(hud))
            hud.SetProgression(progress);
    }
}
