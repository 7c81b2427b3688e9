namespace Desktop.Rendering;

/// <summary>What the last frame cost the GPU: draw calls, drawn copies of meshes, triangles.</summary>
public struct FrameStats
{
    public int DrawCalls;
    public int Instances;
    public long Triangles;
    public int Culled;
    /// <summary>Milliseconds spent gathering and sorting the renderers on the CPU.</summary>
    public double CollectMs;

    public override readonly string ToString() => $"{DrawCalls} draw calls, {Instances} meshes, {Triangles} triangles, {Culled} culled, {CollectMs:F1} ms gathering";
}
