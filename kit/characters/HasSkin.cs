using Engine;

namespace Kelvra.Demo;

/// <summary>The animator of a character's visible model, through which its motor drives the animation.</summary>
public class HasSkin : Behaviour
{
    /// <summary>Animator of the visible model; authored, or set by <see cref="CharacterSkinsSelection"/>.</summary>
    public Animator? animator;
}
