using Engine;

namespace Kelvra.Demo;

/// <summary>
/// Shows the authored model (skin type) of a character and the authored variant within it, and
/// hands that model's animator to <see cref="HasSkin"/>. Runs when the character is created.
/// </summary>
public class CharacterSkinsSelection : Behaviour
{
    public HasSkin? player;
    public Skins[] skins = [];
    public int selectedSkinType;
    public int selectedSkin;

    /// <summary>Display names of the chosen model's variants, rebuilt at each set-up.</summary>
    public string[] _characterSkins = [];

    /// <summary>Display names of the models, built by <see cref="SetUpSkinTypesList"/>.</summary>
    public string[] _characterSkinsTypes = [];

    readonly List<SkinnedMeshRenderer> renderers = [];

    protected override void Awake() => SetUpSkins();

    /// <summary>Shows model <see cref="selectedSkinType"/> only; an index outside the list shows none.</summary>
    public void SetUpSkins()
    {
        for (var i = 0; i < skins.Length; i++)
        {
            var skin = skins[i];
            if (skin.parent is null) continue;
            skin.parent.GameObject.SetActive(false);
            if (i != selectedSkinType) continue;
            skin.parent.GameObject.SetActive(true);
            if (player is not null) player.animator = skin.parent.GetComponent<Animator>();
            SetUpSpecificSkin(skin);
        }
    }

    /// <summary>Shows variant <see cref="selectedSkin"/> within one model.</summary>
    public void SetUpSpecificSkin(Skins skin)
    {
        if (skin.parent is null) return;
        renderers.Clear();
        skin.parent.GameObject.GetComponentsInChildren(true, renderers);
        if (skin.hasMultipleSkinnedMeshes)
        {
            _characterSkins = new string[renderers.Count];
            Array.Fill(_characterSkins, "");
            if (renderers.Count < 2) return;
            for (var i = 0; i < renderers.Count; i++)
            {
                var go = renderers[i].GameObject;
                _characterSkins[i] = go.Name;
                go.SetActive(false);
                if (i == selectedSkin) go.SetActive(true);
            }
            return;
        }
        _characterSkins = new string[skin.meshes.Length];
        for (var i = 0; i < skin.meshes.Length; i++)
        {
            _characterSkins[i] = $"{i} {skin.meshes[i].Name}";
            if (i == selectedSkin && renderers.Count > 0) renderers[0].Mesh = skin.meshes[i];
        }
    }

    /// <summary>Fills <see cref="_characterSkinsTypes"/> with the names of the models' objects.</summary>
    public void SetUpSkinTypesList()
    {
        _characterSkinsTypes = new string[skins.Length];
        for (var i = 0; i < skins.Length; i++) _characterSkinsTypes[i] = skins[i].parent?.Name ?? "";
    }
}
