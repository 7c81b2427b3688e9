using Engine;

namespace Kelvra.Demo;

/// <summary>One complete model of a character (a skin type) and its variants.</summary>
[Serializable]
public class Skins
{
    /// <summary>Root node of the model; its object carries the model's animator.</summary>
    public Transform? parent;

    /// <summary>Variants when the model has one skinned mesh: the meshes that can be put into it.</summary>
    public Mesh[] meshes = [];

    /// <summary>True when the variants are separate skinned-mesh objects under <see cref="parent"/>.</summary>
    public bool hasMultipleSkinnedMeshes;
}
