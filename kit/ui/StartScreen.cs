using Engine;

namespace Kelvra;

/// <summary>
/// The screen before each level: the game's title, a tutorial picture of the gesture and a
/// tap-to-play label; its tap button starts the game, at once or after a countdown.
/// </summary>
public partial class StartScreen : ScreenUI
{
    /// <summary>Which tutorial picture the start screen (or, for the stick, the upper HUD) shows.</summary>
    public enum eTutoOnScreen
    {
        None = 0,
        TapSwerve = 1,
        TapHold = 2,
        TapSlide = 3,
        VirtualStickTuto = 4,
    }

    /// <summary>When true the start tap runs the countdown before the game starts.</summary>
    public bool hasTimer;
}
