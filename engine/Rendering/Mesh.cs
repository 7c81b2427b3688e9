namespace Engine;

/// <summary>
/// Triangles described by code: positions, optional normals, and indices in groups of three
/// (clockwise seen from outside). Bump <see cref="Version"/> (or call <see cref="MarkChanged"/>)
/// after editing so the renderer uploads it again.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    public Vector3[] Vertices { get; set; } = [];

    /// <summary>One per vertex; computed from the triangles when empty.</summary>
    public Vector3[] Normals { get; set; } = [];

    public int[] Triangles { get; set; } = [];

    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>Smooth normals from the triangles (area-weighted average per vertex).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (var i = 0; i + 2 < Triangles.Length; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (var i = 0; i < n.Length; i++) n[i] = n[i] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(n[i]);
        Normals = n;
        MarkChanged();
    }
}
