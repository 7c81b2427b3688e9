using Engine;
using static RecipeParts;

/// <summary>
/// Gate-row recipes, one per number of computer racers (0 to 4): a row of n + 1 gates side by
/// side, gate 0 for the player. A gate is a frame of two posts and a bar with the racer's colour
/// marks, a see-through lock with a solid wall, a count label above, an exit trigger and a
/// bridge to the next board behind it, and a hidden finish piece for the last board.
/// </summary>
public static class GateTemplates
{
    /// <summary>Most computer racers a level can have.</summary>
    public const int MaxOpponents = 4;

    /// <summary>Width of one gate lane.</summary>
    public const float GateSpacing = 3f;

    /// <summary>How far the row's side fences reach beyond its outer gates (covers any board).</summary>
    public const float FenceReach = 70f;

    /// <summary>Top of the floor racers run on, where the bubbles sit.</summary>
    public const float FloorTop = 0f;

    public const float PostHeight = 2.4f;
    public const float LabelHeight = 3.5f;
    public const float LabelSize = 1.2f;
    public const float BridgeLength = 7f;
    public const float EntryDistance = 2f, ExitDistance = 3f, ExitTriggerAt = 1.8f;
    /// <summary>The finish spot behind a last-board gate, and the ground behind the row (the gate line to its back wall).</summary>
    public const float FinishAt = 3.5f, FinishLength = 7f, FinishTriggerLength = 4.6f;

    public static readonly Color FrameColor = Color.FromBytes(70, 78, 96);
    public static readonly Color LockColor = new(0.82f, 0.9f, 1f, 0.5f);
    public static readonly Color LabelColor = Color.White;
    public static readonly Color BridgeColor = Color.FromBytes(120, 128, 146);
    public static readonly Color FinishColor = Color.FromBytes(245, 245, 245);
    public static readonly Color FinishArchColor = Color.FromBytes(30, 30, 36);
    public static readonly Color[] ConfettiColors =
        [Color.FromBytes(255, 235, 4), Color.FromBytes(0, 114, 178), Color.FromBytes(213, 94, 0), Color.FromBytes(204, 121, 167), Color.FromBytes(0, 158, 115)];

    static readonly Template[] rows = BuildRows();

    /// <summary>Row templates indexed by opponent count: entry n holds n + 1 gates.</summary>
    public static IReadOnlyList<Template> Rows => rows;

    /// <summary>The row for <paramref name="opponents"/> computer racers.</summary>
    public static Template Row(int opponents) => rows[opponents];

    /// <summary>Width of the row for <paramref name="opponents"/> computer racers.</summary>
    public static float RowWidth(int opponents) => GateSpacing * (opponents + 1);

    /// <summary>Most gates a row has: the player, a duel's second player and every computer racer.</summary>
    public const int MaxGates = MaxOpponents + 2;

    static Template[] BuildRows()
    {
        // Entry n for n racers beside the player (one more than the computer racers in a duel).
        var list = new Template[MaxGates];
        for (var n = 0; n < MaxGates; n++)
        {
            var count = n + 1;
            list[n] = new Template($"Gate Row {n}", root => BuildRow(root, count));
        }
        return list;
    }

    static void BuildRow(GameObject root, int count)
    {
        var controller = root.AddComponent(new FizzoGateController());
        controller.gates = new FizzoGate[count];
        var width = GateSpacing * count;
        for (var j = 0; j < count; j++)
        {
            var x = -width * 0.5f + GateSpacing * (j + 0.5f);
            var gate = root.AddChild($"Gate {j}", null, new Vector3(x, 0f, 0f));
            controller.gates[j] = BuildGate(gate);
        }

        // Solid fences beyond the outer gates: the only way on is through a gate.
        Solid(root.AddChild("Fence Left", null, new Vector3(-width * 0.5f - FenceReach * 0.5f, 1f, 0f)), new Vector3(FenceReach, 3f, 0.5f));
        Solid(root.AddChild("Fence Right", null, new Vector3(width * 0.5f + FenceReach * 0.5f, 1f, 0f)), new Vector3(FenceReach, 3f, 0.5f));
    }

    static FizzoGate BuildGate(GameObject go)
    {
        const float s = GateSpacing;
        var gate = go.AddComponent(new FizzoGate());

        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var post = go.AddChild(side < 0 ? "Post Left" : "Post Right", null, new Vector3(side * (s * 0.5f - 0.15f), PostHeight * 0.5f + FloorTop, 0f));
            Solid(post, new Vector3(0.3f, PostHeight, 0.5f));
            Box(post, new Vector3(0.3f, PostHeight, 0.5f), FrameColor);
        }
        var bar = go.AddChild("Bar", null, new Vector3(0f, PostHeight + FloorTop + 0.15f, 0f));
        Box(bar, new Vector3(s, 0.3f, 0.5f), FrameColor);

        var marks = new List<SpriteRenderer>();
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            marks.Add(Sprite(go.AddChild("Mark", null, new Vector3(side * (s * 0.5f - 0.15f), PostHeight + FloorTop - 0.3f, -0.27f)), new Vector2(0.45f, 0.45f)));
        marks.Add(Sprite(go.AddChild("Badge", null, new Vector3(0f, PostHeight + FloorTop + 0.15f, -0.27f)), new Vector2(0.6f, 0.6f)));
        gate.spriteRenderersToChangeColor = marks;

        var wall = go.AddChild("Wall", null, new Vector3(0f, 1f, 0f));
        gate.wallCollider = Solid(wall, new Vector3(s - 0.6f, 3f, 0.4f));

        var locker = go.AddChild("Lock", null, new Vector3(0f, FloorTop + 1.1f, 0f));
        var slab = Box(locker, new Vector3(s - 0.6f, 2.2f, 0.15f), LockColor);
        slab.RenderQueue = MeshRenderer.TransparentQueue;
        slab.Lit = false;
        gate.lockerObject = locker;

        var label = go.AddChild("Count Label", null, new Vector3(0f, LabelHeight, 0f));
        var text = label.AddChild("Count").AddComponent<TextMesh3D>();
        text.FontSize = LabelSize;
        text.Color = LabelColor;
        // The race overlay draws the count on the screen, readable wherever the gate is; the label keeps the text.
        text.Enabled = false;
        gate.bubbleTextParent = label.Transform;
        gate.countText = text;

        var burst = Burst(go, 30, ParticleShape.Hemisphere, speed: 4f, lifetime: 0.9f, gravity: 1f);
        burst.MaxParticles = 30;
        burst.Palette = ConfettiColors;
        gate.unlockParticle = burst;

        gate.entry = go.AddChild("Entry", null, new Vector3(0f, 0f, -EntryDistance)).Transform;
        // At the height racers stand at: a racer knocked out later reappears here on the floor,
        // not above it, where a fast one would step back up over the one-way ledge.
        gate.exit = go.AddChild("Exit", null, new Vector3(0f, FizzoCharacter.StandHeight, ExitDistance)).Transform;

        var exitTrigger = go.AddChild("Exit Trigger", null, new Vector3(0f, 0.5f, ExitTriggerAt));
        Trigger(exitTrigger, new Vector3(s - 0.6f, 3f, 1.2f));
        exitTrigger.AddComponent(new FizzoGateExit { gate = gate });

        var bridge = go.AddChild("Bridge", null, new Vector3(0f, FloorTop - 0.5f, BridgeLength * 0.5f));
        Solid(bridge, new Vector3(s, 1f, BridgeLength));
        Box(bridge, new Vector3(s, 1f, BridgeLength), BridgeColor);
        gate.lastGroundBridge = bridge;

        gate.arrivalObject = BuildFinish(go);
        return gate;
    }

    static GameObject BuildFinish(GameObject gate)
    {
        const float s = GateSpacing;
        var finish = gate.AddChild("Finish", null, new Vector3(0f, 0f, FinishAt));
        // From the gate line to the back wall, so that nothing falls between the gate and the spot.
        var floor = finish.AddChild("Finish Floor", null, new Vector3(0f, FloorTop - 0.5f, FinishLength * 0.5f - FinishAt));
        Solid(floor, new Vector3(s, 1f, FinishLength));
        Box(floor, new Vector3(s, 1f, FinishLength), FinishColor);
        var back = finish.AddChild("Finish Back", null, new Vector3(0f, 1f, FinishLength - FinishAt));
        Solid(back, new Vector3(s, 3f, 0.4f));
        Box(back, new Vector3(s, 3f, 0.4f), FinishArchColor);

        var spot = finish.AddChild("Finish Line", null, new Vector3(0f, 0.5f, 0f));
        Trigger(spot, new Vector3(s - 0.4f, 3f, FinishTriggerLength));
        var arrival = spot.AddComponent(new FizzoArrival());
        var confetti = Burst(spot, 80, ParticleShape.Cone, speed: 6f, lifetime: 1.6f, gravity: 1f);
        confetti.MaxParticles = 80;
        confetti.Palette = ConfettiColors;
        confetti.ConeAngle = 35f;
        arrival.particle = confetti;

        finish.SetActive(false);
        return finish;
    }

    static SpriteRenderer Sprite(GameObject go, Vector2 size)
    {
        var r = go.AddComponent(new SpriteRenderer());
        r.Size = size;
        r.SortingOrder = 1;
        return r;
    }
}
