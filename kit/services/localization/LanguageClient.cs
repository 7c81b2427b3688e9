using Engine;

namespace Kelvra;

/// <summary>
/// Puts text number <see cref="id"/> into its label at its first frame (underscores become line
/// breaks when <see cref="isReplaceUnderscores"/> is set). A missing plain label is looked for on
/// this object and below it; the second label is set when it is authored.
/// </summary>
public class LanguageClient : Behaviour
{
    public int id;
    public bool isReplaceUnderscores;

    /// <summary>The plain text label; found on this object or its children when not set.</summary>
    public UIText? txt;

    /// <summary>A second label (the richer text of a screen), set when authored.</summary>
    public UIText? txtPro;

    protected override void Start()
    {
        var text = LanguageManager.GetText(id);
        if (isReplaceUnderscores) text = text.Replace('_', '\n');
        txt ??= GameObject.GetComponentInChildren<UIText>(includeInactive: true);
        if (txt is not null) txt.Text = text;
        if (txtPro is not null) txtPro.Text = text;
    }
}
