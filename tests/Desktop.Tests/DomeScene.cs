using Engine;

namespace Desktop.Tests;

/// <summary>
/// Bubble domes close to the camera, each in a colour of its own on a dark sky: a standing one
/// with a white pole through its middle, a squashed one turned on its base, and a popped one
/// (turned inside out, a bowl). Unlit, every pixel is one of the colours; lit, the sun shades them.
/// </summary>
public static class DomeScene
{
    public static readonly Color Sky = Color.FromBytes(20, 20, 30);
    public static readonly Color Standing = Color.Red;
    public static readonly Color Squashed = Color.Green;
    public static readonly Color Popped = Color.Blue;
    public static readonly Color Pole = Color.White;

    public static readonly Color[] Colors = [Sky, Standing, Squashed, Popped, Pole];

    public static SceneRecipe[] BuildList(bool lit) => [new SceneRecipe("Domes", _ => Build(lit))];

    static void Build(bool lit)
    {
        TestCamera.Add(new Vector3(0, 4.5f, -5f), 40f, Sky, fieldOfView: 50f);
        new GameObject("Sun").AddComponent<Light>().Transform.Rotation = Rotation.Euler(55, -35, 0);

        Dome("Standing", new Vector3(-0.8f, 0, 0), new Vector3(1.3f, 0.9f, 1.3f), 0f, Standing, lit);
        Dome("Squashed", new Vector3(0.9f, 0, 0.3f), new Vector3(0.9f, 0.5f, 1.6f), 30f, Squashed, lit);
        // Popped: flipped upside down and lifted by its height, a bowl with its bottom on the ground.
        Dome("Popped", new Vector3(0, 0.45f, 1.8f), new Vector3(1.3f, -0.9f, 1.3f), 0f, Popped, lit);

        // Through the standing dome: inside it the pole is hidden, above it the pole shows.
        var pole = new GameObject("Pole");
        pole.Transform.Position = new Vector3(-0.8f, 0.8f, 0f);
        pole.Transform.LocalScale = new Vector3(0.1f, 1.6f, 0.1f);
        var r = pole.AddComponent<MeshRenderer>();
        r.Color = Pole;
        r.Lit = false;
    }

    static void Dome(string name, Vector3 at, Vector3 scale, float turn, Color color, bool lit)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.Transform.Rotation = Rotation.Euler(0, turn, 0);
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = MeshShape.Dome;
        r.Color = color;
        r.Lit = lit;
    }
}
