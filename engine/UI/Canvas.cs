namespace Engine;

/// <summary>
/// The root of a user interface. Its children are laid out in canvas units: the canvas is
/// <see cref="ReferenceHeight"/> units tall and as wide as the screen's aspect ratio makes it
/// (1920 x 1080 / 1920 = 1080 units for a 1080 x 1920 phone). The host scales it to the window.
/// Canvases are drawn and hit-tested in ascending <see cref="SortOrder"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    public float ReferenceHeight { get; set; } = 1920f;

    public int SortOrder { get; set; }

    /// <summary>Canvas units per screen pixel.</summary>
    public float UnitsPerPixel
    {
        get
        {
            var h = GameObject.World.App.ScreenHeight;
            return h > 0 ? ReferenceHeight / h : 1f;
        }
    }

    /// <summary>Width and height in canvas units for the current screen size.</summary>
    public Vector2 Size
    {
        get
        {
            var app = GameObject.World.App;
            var w = app.ScreenHeight > 0 ? ReferenceHeight * app.ScreenWidth / app.ScreenHeight : ReferenceHeight;
            return new Vector2(w, ReferenceHeight);
        }
    }

    /// <summary>A pixel position (origin bottom-left, y up) in canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 pixel) => pixel * UnitsPerPixel;

    public Vector2 CanvasToScreen(Vector2 units) => units / UnitsPerPixel;

    protected internal override void OnEnable() => UIEventSystem.Of(GameObject.World).Add(this);

    protected internal override void OnDisable() => UIEventSystem.Of(GameObject.World).Remove(this);
}
