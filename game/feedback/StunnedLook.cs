using Engine;

/// <summary>
/// How a knocked-out racer looks for its 2 seconds: it flashes white, then stays dimmed with
/// stars circling over its head until it runs again. It watches the racer's knocked-out flag,
/// so the race's rules are not touched.
/// </summary>
public sealed class StunnedLook : Behaviour
{
    public const int StarCount = 3;
    public const float FlashSeconds = 0.45f, StarHeight = 2.7f, StarRadius = 0.7f, StarSpin = 5f;
    static readonly Color Dim = new(0.42f, 0.42f, 0.48f, 1f);

    public FizzoCharacter? racer;
    public SkinnedMeshRenderer? body;
    public readonly List<SpriteRenderer> stars = [];

    Color normal, skinNormal;
    bool stunned;
    float since;

    /// <summary>True while the racer shows as stunned.</summary>
    public bool Stunned => stunned;

    /// <summary>Adds the look to a racer made by the racer recipe: three star sprites over its head.</summary>
    public static StunnedLook AddTo(GameObject racerObject, FizzoCharacter racer, SkinnedMeshRenderer body)
    {
        var look = racerObject.AddComponent(new StunnedLook { racer = racer, body = body });
        for (var i = 0; i < StarCount; i++)
        {
            var star = racerObject.AddChild("Stun Star", null, new Vector3(0f, StarHeight, 0f)).AddComponent(new SpriteRenderer());
            star.Sprite = "star";
            star.Size = new Vector2(0.8f, 0.8f);
            star.Color = Color.FromBytes(255, 221, 64);
            star.SortingOrder = 2;
            star.GameObject.SetActive(false);
            look.stars.Add(star);
        }
        return look;
    }

    /// <summary>True once <paramref name="racer"/> has its place at the finish.</summary>
    public static bool Finished(FizzoCharacter racer) => FizzoLevel.Instance is { } level && Alive(level) && level.PlaceOf(racer) > 0;

    protected override void Update()
    {
        if (racer is null || body is null) return;
        // A racer through the finish celebrates there: a cut of the trail it left is not shown on it.
        var defeated = racer.IsDefeated && !Finished(racer);
        if (defeated != stunned)
        {
            stunned = defeated;
            since = 0f;
            if (stunned) { normal = body.Color; skinNormal = body.SkinColor; }
            else { body.Color = normal; body.SkinColor = skinNormal; }
            foreach (var s in stars) s.GameObject.SetActive(stunned);
        }
        if (!stunned) return;
        since += Time.DeltaTime;
        // A white flash first, then dimmed until the racer is up again.
        var flash = since < FlashSeconds && (int)(since / 0.09f) % 2 == 0;
        body.Color = flash ? Color.White : Color.Lerp(normal, Dim, 0.6f);
        body.SkinColor = flash ? Color.White : Color.Lerp(skinNormal, Dim, 0.5f);
        // Stars circle in the world's frame, whatever way the racer faces.
        var centre = Transform.Position + new Vector3(0f, StarHeight, 0f);
        for (var i = 0; i < stars.Count; i++)
        {
            var a = since * StarSpin + i * MathF.Tau / stars.Count;
            var (sin, cos) = MathF.SinCos(a);
            stars[i].Transform.Position = centre + new Vector3(cos * StarRadius, 0.12f * MathF.Sin(a * 2f), sin * StarRadius);
            stars[i].Transform.Rotation = Quaternion.Identity;
        }
    }
}
