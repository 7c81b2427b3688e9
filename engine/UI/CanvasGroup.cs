namespace Engine;

/// <summary>
/// Opacity and input switches for a whole branch of a canvas. Nested groups multiply their
/// alpha; any group below which <see cref="Interactable"/> or <see cref="BlocksRaycasts"/> is
/// false switches that off for the whole branch.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;
}
