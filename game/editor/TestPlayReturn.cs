using Engine;
using Kelvra;

/// <summary>
/// A test-play from the level editor: one race of the level being made, as the game plays it,
/// then back to the editor. Esc ends it at once (from the start screen, the race or its pause);
/// otherwise it ends when the end screen is collected and the game would start the level again.
/// </summary>
public sealed class TestPlayReturn : Behaviour
{
    protected override void OnEnable() => GameManager.OnGameReset += GameManager_OnGameReset;

    protected override void OnDisable() => GameManager.OnGameReset -= GameManager_OnGameReset;

    void GameManager_OnGameReset(bool success) => World.Current.App.QuitRequested = true;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) World.Current.App.QuitRequested = true;
    }
}
