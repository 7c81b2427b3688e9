/*
 * Tests how a character's model and variant are picked when the selection component is created.
 * `Rig` builds a hero with two models that differ in kind: one switches between child objects, the
 * other swaps the mesh on a single renderer. Tests call `Select` with a type index and a variant
 * index, then read active flags, the current mesh, the animator handed to `HasSkin` and the name
 * lists. Indexes outside the lists are covered as well.
 */
using Engine;
using Kelvra.Demo;
using TestSupport;

namespace Kit.Tests;

public class SkinTests : IDisposable
{
    readonly TestHost host;

    public SkinTests()
    {
        host = new TestHost();
    }

    public void Dispose() => host.Dispose();

    /// <summary>A character with two models: "Robot" (three skinned-mesh variants) and "Blob" (one skinned mesh, two meshes).</summary>
    sealed class Rig
    {
        public readonly GameObject Root = new("Hero");
        public readonly HasSkin Skin;
        public readonly Skins Robot, Blob;
        public readonly Animator RobotAnimator, BlobAnimator;
        public readonly GameObject[] RobotVariants;
        public readonly SkinnedMeshRenderer BlobMesh;
        public readonly Mesh Round = new("Round"), Square = new("Square"), Original = new("Original");

        public Rig()
        {
            Skin = Root.AddComponent<HasSkin>();
            var robot = Root.AddChild("Robot");
            RobotAnimator = robot.AddComponent<Animator>();
            RobotVariants = [.. new[] { "Red", "Green", "Blue" }.Select(n => robot.AddChild(n, g => g.AddComponent<SkinnedMeshRenderer>()))];
            // Blue starts hidden, so choosing variant 2 must both show it and hide the other two;
            // a selection that did nothing would leave true, true, false.
            RobotVariants[2].SetActive(false);
            var blob = Root.AddChild("Blob");
            BlobAnimator = blob.AddComponent<Animator>();
            BlobMesh = blob.AddChild("Body").AddComponent<SkinnedMeshRenderer>();
            // A mesh that is not in the `meshes` list, so a test can tell "left alone" from "set
            // to the first entry".
            BlobMesh.Mesh = Original;
            Robot = new Skins { parent = robot.Transform, hasMultipleSkinnedMeshes = true };
            Blob = new Skins { parent = blob.Transform, meshes = [Round, Square] };
        }

        /// <summary>
        /// The fields are filled before the component is added, because the selection is applied on
        /// creation; the tests assert right after this call without running a frame.
        /// </summary>
        public CharacterSkinsSelection Select(int type, int variant) =>
            Root.AddComponent(new CharacterSkinsSelection { player = Skin, skins = [Robot, Blob], selectedSkinType = type, selectedSkin = variant });

        public bool[] RobotShown => [.. RobotVariants.Select(v => v.ActiveSelf)];
    }

    [Fact]
    public void Creation_shows_the_chosen_model_and_variant_and_hands_over_its_animator()
    {
        var rig = new Rig();
        var selection = rig.Select(0, 2);
        Assert.True(rig.Robot.parent!.GameObject.ActiveSelf);
        Assert.False(rig.Blob.parent!.GameObject.ActiveSelf);
        Assert.Same(rig.RobotAnimator, rig.Skin.animator);
        Assert.Equal([false, false, true], rig.RobotShown);
        Assert.Equal(["Red", "Green", "Blue"], selection._characterSkins);
    }

    [Fact]
    public void Single_mesh_model_takes_the_chosen_mesh_and_names_its_variants()
    {
        var rig = new Rig();
        var selection = rig.Select(1, 1);
        Assert.Same(rig.BlobAnimator, rig.Skin.animator);
        Assert.Same(rig.Square, rig.BlobMesh.Mesh);
        // Mesh variants are named by index and mesh name, so "1 Square" is the entry `selectedSkin
        // = 1` picks; object variants use the bare object name.
        Assert.Equal(["0 Round", "1 Square"], selection._characterSkins);
    }

    /// <summary>
    /// Index 5 exceeds both lists, and the two kinds differ: the object variants end up hidden,
    /// while the single renderer keeps the mesh it had.
    /// </summary>
    [Fact]
    public void A_variant_outside_the_list_shows_no_variant_or_keeps_the_mesh()
    {
        var robot = new Rig();
        robot.Select(0, 5);
        Assert.Equal([false, false, false], robot.RobotShown);
        var blob = new Rig();
        blob.Select(1, 5);
        Assert.Same(blob.Original, blob.BlobMesh.Mesh);
    }

    [Fact]
    public void A_model_outside_the_list_shows_nothing_and_keeps_the_animator()
    {
        var rig = new Rig();
        var before = new GameObject("Other").AddComponent<Animator>();
        // Set beforehand so the last assertion can show that an unmatched type, 7 with two models,
        // does not overwrite or clear the animator.
        rig.Skin.animator = before;
        rig.Select(7, 0);
        Assert.False(rig.Robot.parent!.GameObject.ActiveSelf);
        Assert.False(rig.Blob.parent!.GameObject.ActiveSelf);
        Assert.Same(before, rig.Skin.animator);
    }

    [Fact]
    public void One_skinned_mesh_object_with_multiple_set_stays_as_it_is()
    {
        var rig = new Rig();
        // Blob has one skinned mesh object, Body, so there is nothing to switch between. Even
        // variant 3 leaves it active with its mesh, and the name list holds one blank entry.
        rig.Blob.hasMultipleSkinnedMeshes = true;
        var selection = rig.Select(1, 3);
        Assert.True(rig.BlobMesh.GameObject.ActiveSelf);
        Assert.Same(rig.Original, rig.BlobMesh.Mesh);
        Assert.Equal([""], selection._characterSkins);
    }

    [Fact]
    public void Model_names_are_the_names_of_their_objects()
    {
        var rig = new Rig();
        var selection = rig.Select(0, 0);
        selection.SetUpSkinTypesList();
        Assert.Equal(["Robot", "Blob"], selection._characterSkinsTypes);
    }
}
