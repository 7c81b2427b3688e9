using Engine;
using Kelvra;

/// <summary>Small building blocks of the "UI" scene: anchored boxes, pictures, labels and buttons.</summary>
public static partial class UiScene
{
    // Palette of the interface.
    static readonly Color Ink = Color.FromBytes(0x1F, 0x2A, 0x44);
    static readonly Color Blue = Color.FromBytes(0x3D, 0x7B, 0xFF);
    static readonly Color DeepBlue = Color.FromBytes(0x23, 0x4E, 0xC9);
    static readonly Color Yellow = Color.FromBytes(0xFF, 0xC9, 0x3C);
    static readonly Color Green = Color.FromBytes(0x2E, 0xC4, 0x6A);
    static readonly Color Pink = Color.FromBytes(0xFF, 0x5C, 0x8A);
    static readonly Color Red = Color.FromBytes(0xF0, 0x4A, 0x4A);
    static readonly Color Grey = Color.FromBytes(0x9A, 0xA3, 0xB5);
    static readonly Color Paper = Color.FromBytes(0xFF, 0xFF, 0xFF);
    static readonly Color Shade = new(0.05f, 0.07f, 0.16f, 0.45f);

    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 TopLeft = new(0f, 1f);
    static readonly Vector2 TopRight = new(1f, 1f);
    static readonly Vector2 BottomLeft = Vector2.Zero;
    static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>An empty box pinned to <paramref name="anchor"/> of its parent, its centre <paramref name="pos"/> away.</summary>
    static GameObject Box(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = parent.AddChild(name);
        var rt = go.AddComponent<RectTransform>().SetAnchor(anchor);
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return go;
    }

    /// <summary>A box over the whole parent.</summary>
    static GameObject Fill(GameObject parent, string name)
    {
        var go = parent.AddChild(name);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    static UIImage Picture(GameObject parent, string name, string? sprite, Color color, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var img = Box(parent, name, anchor, pos, size).AddComponent<UIImage>();
        img.Sprite = sprite;
        img.Color = color;
        return img;
    }

    static UIImage Picture(GameObject parent, string name, string? sprite, Color color, Vector2 size) =>
        Picture(parent, name, sprite, color, Centre, Vector2.Zero, size);

    static UIText Label(GameObject parent, string name, string text, float fontSize, Color color, Vector2 anchor, Vector2 pos, Vector2 size, float outline = 0f)
    {
        var label = Box(parent, name, anchor, pos, size).AddComponent<UIText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        if (outline > 0f)
        {
            label.OutlineWidth = outline;
            label.OutlineColor = Ink;
        }
        return label;
    }

    /// <summary>A label whose text is text number <paramref name="id"/> of the localization table.</summary>
    static UIText Localized(GameObject parent, string name, int id, float fontSize, Color color, Vector2 anchor, Vector2 pos, Vector2 size, float outline = 0f)
    {
        // The table is loaded by the boot scene: the text is there at once, even on a screen first shown later.
        var text = LanguageManager.Instance is not null ? LanguageManager.GetText(id).Replace('_', '\n') : "";
        var label = Label(parent, name, text, fontSize, color, anchor, pos, size, outline);
        label.GameObject.AddComponent(new LanguageClient { id = id, txt = label, isReplaceUnderscores = true });
        return label;
    }

    /// <summary>A rounded button with a picture; the click plays the button sound, then runs <paramref name="onClick"/>.</summary>
    static UIButton Button(GameObject parent, string name, string sprite, Color color, Vector2 anchor, Vector2 pos, Vector2 size, Action onClick)
    {
        var go = Box(parent, name, anchor, pos, size);
        var img = go.AddComponent<UIImage>();
        img.Sprite = sprite;
        img.Color = color;
        var button = go.AddComponent<UIButton>();
        UIButtons.Bind(button, onClick);
        return button;
    }

    /// <summary>A button with a soft shadow under it and an icon or caption on it.</summary>
    static UIButton RaisedButton(GameObject parent, string name, Color color, Vector2 anchor, Vector2 pos, Vector2 size, Action onClick)
    {
        // The shadow and the face are children, so hiding the button hides both.
        var go = Box(parent, name, anchor, pos, size);
        Picture(go, "Shadow", "round", new Color(0, 0, 0, 0.22f), Centre, new Vector2(0, -12), size);
        Picture(go, "Face", "round", color, Centre, Vector2.Zero, size);
        var button = go.AddComponent<UIButton>();
        UIButtons.Bind(button, onClick);
        return button;
    }

    /// <summary>A screen object named <paramref name="name"/> with its "Parent" container over the whole canvas.</summary>
    static T Screen<T>(GameObject canvas, string name, string screenName, out GameObject content) where T : ScreenUI, new()
    {
        var go = Fill(canvas, name);
        content = Fill(go, ScreenUI.ParentName);
        var screen = go.AddComponent<T>();
        screen.screenName = screenName;
        return screen;
    }

    /// <summary>A darkened cover that catches touches, and a white rounded panel on it.</summary>
    static GameObject Panel(GameObject content, Vector2 pos, Vector2 size)
    {
        var dim = Fill(content, "Dim").AddComponent<UIImage>();
        dim.Color = Shade;
        dim.RaycastTarget = true;
        Picture(content, "PanelShadow", "round", new Color(0, 0, 0, 0.25f), Centre, pos + new Vector2(0, -16), size);
        var panel = Picture(content, "Panel", "round", Paper, Centre, pos, size);
        panel.RaycastTarget = true;
        return panel.GameObject;
    }

    /// <summary>A switch drawn as a pill with a knob: green with the knob right when on, grey with it left when off.</summary>
    static UIToggle Switch(GameObject parent, string name, Vector2 anchor, Vector2 pos)
    {
        var go = Box(parent, name, anchor, pos, new Vector2(200, 100));
        var toggle = go.AddComponent<UIToggle>();
        var on = Fill(go, "On");
        Picture(on, "Track", "pill", Green, new Vector2(200, 100));
        Picture(on, "Knob", "circle", Paper, Centre, new Vector2(50, 0), new Vector2(84, 84));
        var off = Fill(go, "Off");
        Picture(off, "Track", "pill", Grey, new Vector2(200, 100));
        Picture(off, "Knob", "circle", Paper, Centre, new Vector2(-50, 0), new Vector2(84, 84));
        toggle.OnGraphic = on;
        toggle.OffGraphic = off;
        return toggle;
    }

    /// <summary>A curve through (time, value) points with the given slopes at each.</summary>
    static AnimationCurve Curve(params (float t, float v, float slope)[] keys)
    {
        var curve = new AnimationCurve();
        foreach (var (t, v, slope) in keys) curve.AddKey(new Keyframe(t, v, slope, slope));
        return curve;
    }
}
