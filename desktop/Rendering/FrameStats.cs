namespace Desktop.Rendering;

/// <summary>What the last frame cost the GPU: draw calls, drawn copies of meshes, triangles.</summary>
public struct FrameStats
{
    public int DrawCalls;
    public int Instances;
    public long Triangles;
    public int Culled;

    public override readonly string ToString() => $"{DrawCalls} draw calls, {Instances} meshes, {Triangles} triangles, {Culled} culled";
}
