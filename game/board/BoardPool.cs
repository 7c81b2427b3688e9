using Engine;

/// <summary>
/// The boards of a level being taken down, kept for the level built next: a board of the same size
/// from the same bubble recipe is used again (its node, its bubbles and its sparkle emitter)
/// instead of being made anew. Whatever the next level's boards did not take is destroyed once
/// they are built, so nothing is kept past that build.
/// </summary>
static class BoardPool
{
    /// <summary>A kept board: its node (switched off, under the pool), its emitter and its bubbles, [column][row].</summary>
    internal sealed class Kept(Template recipe, int columns, int rows, GameObject node, ParticleSystem sparkle, List<List<Bubble>> bubbles)
    {
        public readonly Template Recipe = recipe;
        public readonly int Columns = columns, Rows = rows;
        public readonly GameObject Node = node;
        public readonly ParticleSystem Sparkle = sparkle;
        public readonly List<List<Bubble>> Bubbles = bubbles;
    }

    // Each world keeps its own boards.
    sealed class Shelf
    {
        public GameObject? Root;
        public readonly List<Kept> Kept = [];
    }

    static Shelf Here => World.Current.State<Shelf>();

    static GameObject? root { get => Here.Root; set => Here.Root = value; }
    static List<Kept> kept => Here.Kept;

    /// <summary>Boards waiting for the next level.</summary>
    internal static int Count => kept.Count;

    /// <summary>Keeps <paramref name="board"/>: its node goes under the pool, which is switched off.</summary>
    internal static void Keep(Kept board)
    {
        if (!EngineObject.Alive(root) || root!.World != World.Current)
        {
            kept.Clear();
            root = new GameObject("Bubble Board Pool");
            root.SetActive(false);
        }
        board.Node.Transform.SetParent(root.Transform, false);
        kept.Add(board);
    }

    /// <summary>A kept board of <paramref name="columns"/> x <paramref name="rows"/> bubbles of <paramref name="recipe"/>, taken out of the pool, or none.</summary>
    internal static Kept? Take(Template recipe, int columns, int rows)
    {
        for (var i = 0; i < kept.Count; i++)
        {
            var k = kept[i];
            if (k.Recipe != recipe || k.Columns != columns || k.Rows != rows) continue;
            if (!EngineObject.Alive(k.Node) || k.Node.World != World.Current) continue;
            kept.RemoveAt(i);
            return k;
        }
        return null;
    }

    /// <summary>Destroys every board nobody took, with the pool's own node.</summary>
    internal static void Release()
    {
        kept.Clear();
        if (EngineObject.Alive(root) && root!.World == World.Current) EngineObject.DestroyImmediate(root);
        root = null;
    }
}
