namespace Desktop.Editor;

/// <summary>
/// A one-line text being typed: when it starts, the old text is all selected, so what is typed
/// replaces it (as in any text box); an arrow key or a click in it keeps the old text to add to.
/// </summary>
sealed class TextField(int maxLength = 60)
{
    public string Text { get; private set; } = "";

    /// <summary>True until the first key: the whole old text would be replaced.</summary>
    public bool AllSelected { get; private set; }

    public void Begin(string text)
    {
        Text = text;
        AllSelected = true;
    }

    /// <summary>Keeps the old text and puts the cursor at its end.</summary>
    public void Deselect() => AllSelected = false;

    public void Type(string letters)
    {
        if (AllSelected) Text = "";
        AllSelected = false;
        foreach (var c in letters)
            if (Text.Length < maxLength && !char.IsControl(c)) Text += c;
    }

    public void Backspace()
    {
        if (AllSelected) Text = "";
        else if (Text.Length > 0) Text = Text[..^1];
        AllSelected = false;
    }
}
