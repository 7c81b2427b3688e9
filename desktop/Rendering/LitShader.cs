/*
 * Wraps a shader program with its uniform locations, and gathers a frame's lights into a block
 * that can be sent to it. Lighting.From fills the block from the render world; SetLights then
 * binds the program and uploads it. SetViewProjection, SetLit and SetTwoSided write to whichever
 * program is bound, so they must follow SetLights or another bind of this same shader. The lit and
 * two-sided switches remember their last value, so draws that share a setting skip the upload.
 */
using Engine;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>One of the two lit shaders with the locations of its lighting uniforms.</summary>
sealed unsafe class LitShader : IDisposable
{
    readonly int locLightDir, locLightColor, locAmbient, locLit, locPointPos, locPointColor, locPointCount, locCamera, locTwoSided;
    /// <summary>
    /// The last values sent, 0 or 1; -1 matches neither, so the next call must upload.
    /// </summary>
    float litState = -1f;
    float twoSidedState = -1f;

    public LitShader(string vertex, string fragment)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        locLightDir = Raylib.GetShaderLocation(Shader, "lightDirection");
        locLightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(Shader, "ambientColor");
        locLit = Raylib.GetShaderLocation(Shader, "lit");
        locPointPos = Raylib.GetShaderLocation(Shader, "pointPosition");
        locPointColor = Raylib.GetShaderLocation(Shader, "pointColor");
        locPointCount = Raylib.GetShaderLocation(Shader, "pointCount");
        locCamera = Raylib.GetShaderLocation(Shader, "cameraPosition");
        locTwoSided = Raylib.GetShaderLocation(Shader, "twoSided");
        ViewProjectionLocation = Raylib.GetShaderLocation(Shader, "viewProjection");
        InverseViewProjectionLocation = Raylib.GetShaderLocation(Shader, "inverseViewProjection");
        InstanceLocation = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        // raylib can hand back its default shader when compiling fails, so a nonzero id is not
        // enough: the id must differ from the default and the light direction uniform must exist.
        IsValid = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault() && locLightDir >= 0;
    }

    public Shader Shader { get; }
    public bool IsValid { get; }
    public int ViewProjectionLocation { get; }
    public int InverseViewProjectionLocation { get; }
    public int InstanceLocation { get; }

    /// <summary>Binds the shader and sets the frame's lights (the shader stays bound).</summary>
    public void SetLights(in Lighting l)
    {
        Rlgl.EnableShader(Shader.Id);
        // Forgets the remembered switches, so the first SetLit and SetTwoSided after this send
        // their values again.
        litState = -1f;
        twoSidedState = -1f;
        fixed (Lighting* p = &l)
        {
            Rlgl.SetUniform(locLightDir, &p->Direction, (int)ShaderUniformDataType.Vec3, 1);
            Rlgl.SetUniform(locLightColor, &p->Color, (int)ShaderUniformDataType.Vec3, 1);
            Rlgl.SetUniform(locAmbient, &p->Ambient, (int)ShaderUniformDataType.Vec3, 1);
            Rlgl.SetUniform(locCamera, &p->Camera, (int)ShaderUniformDataType.Vec3, 1);
            // Both halves of the array go up whole, whatever the number of lights; the count sent
            // below tells how many slots are filled. The colours start MaxPointLights * 4 floats
            // in, just after the positions.
            Rlgl.SetUniform(locPointPos, p->Points, (int)ShaderUniformDataType.Vec4, Shaders.MaxPointLights);
            Rlgl.SetUniform(locPointColor, p->Points + Shaders.MaxPointLights * 4, (int)ShaderUniformDataType.Vec4, Shaders.MaxPointLights);
            var n = p->PointCount;
            Rlgl.SetUniform(locPointCount, &n, (int)ShaderUniformDataType.Int, 1);
        }
    }

    /// <summary>Sets the frame's view-projection matrix, and its inverse where the shader reads one (the shader must be bound).</summary>
    public void SetViewProjection(in Matrix4x4 viewProjection)
    {
        // System.Numerics matrices act on row vectors and raylib's on column vectors, hence the
        // transpose.
        Rlgl.SetUniformMatrix(ViewProjectionLocation, Matrix4x4.Transpose(viewProjection));
        // A shader without the inverse uniform has location -1 and skips the inversion. A matrix
        // that cannot be inverted leaves the uniform at its previous value.
        if (InverseViewProjectionLocation >= 0 && Matrix4x4.Invert(viewProjection, out var inverse))
            Rlgl.SetUniformMatrix(InverseViewProjectionLocation, Matrix4x4.Transpose(inverse));
    }

    /// <summary>Switches lighting on or off for the next draws (the shader must be bound).</summary>
    public void SetLit(bool lit)
    {
        var v = lit ? 1f : 0f;
        // The program keeps its uniform values while another one is bound, so the remembered value
        // still holds after switching shaders and back.
        if (v == litState) return;
        litState = v;
        Rlgl.SetUniform(locLit, &v, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>Lights inner sides too (mirrored objects drawn without culling).</summary>
    public void SetTwoSided(bool on)
    {
        var v = on ? 1f : 0f;
        if (v == twoSidedState) return;
        // Recorded together with the upload below: with another program bound, the value would
        // land there while this shader counted it as sent.
        twoSidedState = v;
        Rlgl.SetUniform(locTwoSided, &v, (int)ShaderUniformDataType.Float, 1);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}

/// <summary>The lights of a frame as the shaders take them.</summary>
unsafe struct Lighting
{
    public Vector3 Direction;
    public Vector3 Color;
    public Vector3 Ambient;
    public Vector3 Camera;
    public int PointCount;
    /// <summary>Positions and ranges (xyz, w) of the point lights, then their colours.</summary>
    public fixed float Points[Shaders.MaxPointLights * 8];

    /// <summary>
    /// Starts from a built-in sun, used when the world has no directional light; the ambient colour
    /// comes from the world either way.
    /// </summary>
    public static Lighting From(RenderWorld rw, Vector3 camera)
    {
        var l = new Lighting
        {
            Direction = Vector3.Normalize(new Vector3(0.35f, -0.85f, 0.4f)),
            Color = new Vector3(0.72f, 0.7f, 0.66f),
            Ambient = new Vector3(rw.AmbientColor.R, rw.AmbientColor.G, rw.AmbientColor.B),
            Camera = camera,
        };
        var haveSun = false;
        for (var i = 0; i < rw.Lights.Count; i++)
        {
            var light = rw.Lights[i];
            // Intensity is multiplied in here, so components can exceed 1: a red of 0.8 at
            // intensity 2 becomes 1.6.
            var c = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            if (light.Kind == LightKind.Directional && !haveSun)
            {
                // The first directional light in the list replaces both the direction and colour
                // of the built-in sun; later ones match neither branch and are ignored. Point
                // lights beyond MaxPointLights are dropped in list order too, not by distance.
                haveSun = true;
                l.Direction = Vector3.Normalize(light.Direction);
                l.Color = c;
            }
            else if (light.Kind == LightKind.Point && l.PointCount < Shaders.MaxPointLights)
            {
                var p = light.Transform.Position;
                // Four floats per light: the second one has PointCount 1, so its position starts
                // at float 4 and its colour 4 floats into the second half.
                var o = l.PointCount * 4;
                // The fourth float is the range, raised to at least 0.01 so that a zero or
                // negative one never reaches the shader.
                l.Points[o] = p.X; l.Points[o + 1] = p.Y; l.Points[o + 2] = p.Z; l.Points[o + 3] = Math.Max(0.01f, light.Range);
                var q = Shaders.MaxPointLights * 4 + o;
                l.Points[q] = c.X; l.Points[q + 1] = c.Y; l.Points[q + 2] = c.Z; l.Points[q + 3] = 1f;
                l.PointCount++;
            }
        }
        return l;
    }
}
