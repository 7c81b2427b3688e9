using Engine;

namespace Kelvra;

/// <summary>Makes one text label blink by driving its opacity with a curve over game time.</summary>
public class UIIdleAnimation : Behaviour
{
    public AnimationCurve curve = new();
    public UIText? textToBlink;
    internal UIText? richTextToBlink;
    Color textColor;

    protected override void Awake()
    {
        if (textToBlink is not null) textColor = textToBlink.Color;
        else if (richTextToBlink is not null) textColor = richTextToBlink.Color;
    }

    protected override void Update()
    {
        textColor = textColor with { A = PingPong(curve.Evaluate(Time.GameTime)) };
        if (textToBlink is not null) textToBlink.Color = textColor;
        else if (richTextToBlink is not null) richTextToBlink.Color = textColor;
    }

    /// <summary>Rises from 0 to 1 and falls back as <paramref name="v"/> goes from 0 to 2, and so on.</summary>
    public static float PingPong(float v)
    {
        var r = v - 2f * MathF.Floor(v / 2f);
        return 1f - MathF.Abs(r - 1f);
    }
}
