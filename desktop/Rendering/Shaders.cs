namespace Desktop.Rendering;

/// <summary>
/// The lit shader of every 3D shape. One draw call draws many copies of a mesh: each copy's
/// transform arrives as a per-instance matrix whose unused bottom row carries the copy's colour
/// (the shader reads it and restores the row). Lighting is per vertex (directional + ambient +
/// up to four point lights), which keeps the software renderer fast.
/// </summary>
static class Shaders
{
    public const int MaxPointLights = 4;

    const string Lighting = """
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float lit;
        uniform vec4 pointPosition[4];
        uniform vec4 pointColor[4];
        uniform int pointCount;
        uniform vec3 cameraPosition;
        uniform float twoSided;

        vec4 shade(vec4 baseColor, vec4 world, vec3 n)
        {
            // Mirrored objects (a bubble popped inside out) show their inner side: light it too.
            if (twoSided > 0.5 && dot(n, cameraPosition - world.xyz) < 0.0) n = -n;
            vec3 light = ambientColor * (0.8 + 0.2 * n.y);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            light += lightColor * diffuse;
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPosition[i].xyz - world.xyz;
                float dist = length(d);
                float fall = clamp(1.0 - dist / pointPosition[i].w, 0.0, 1.0);
                light += pointColor[i].rgb * max(dot(n, d / max(dist, 0.0001)), 0.0) * fall * fall;
            }
            vec3 v = normalize(cameraPosition - world.xyz);
            vec3 h = normalize(v - lightDirection);
            float specular = pow(max(dot(n, h), 0.0), 24.0) * 0.25 * diffuse;
            vec3 shaded = baseColor.rgb * light + lightColor * specular;
            return vec4(mix(baseColor.rgb, shaded, lit), baseColor.a);
        }
        """;

    /// <summary>Many copies per draw call: transform and colour per instance.</summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 viewProjection;
        // Instanced copies are opaque: three colour channels to interpolate, not four.
        out vec3 fragRgb;
        """ + Lighting + """
        void main()
        {
            mat4 m = instanceTransform;
            vec4 baseColor = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            // Normals through a turn-and-stretch transform: divide by the squared axis lengths
            // (exact without shear, and far cheaper than inverting the matrix per vertex).
            mat3 a = mat3(m);
            vec3 s2 = vec3(dot(a[0], a[0]), dot(a[1], a[1]), dot(a[2], a[2]));
            vec3 n = normalize(a * (vertexNormal / max(s2, vec3(1e-8))));
            fragRgb = shade(baseColor, world, n).rgb;
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>One object per draw call (raylib's own mesh drawing): transform and colour as uniforms.</summary>
    public const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        out vec4 fragColor;
        """ + Lighting + """
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            fragColor = shade(colDiffuse, world, n);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The fragment shader of instanced (opaque) copies.</summary>
    public const string OpaqueFragment = """
        #version 330
        in vec3 fragRgb;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragRgb, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>
    /// Smooths stair-stepped edges of the 3D picture: where the brightness of a pixel's corners
    /// differs, it blends along the edge direction (a fast approximate anti-aliasing pass).
    /// </summary>
    public const string EdgeSmoothFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        // Edge smoothing in three reads: the pixel and two bilinear reads half a pixel off along
        // each diagonal, each the mean of a 2 x 2 block, together a soft 3 x 3 mean. Where the
        // three disagree in brightness (an edge) the pixel leans toward that mean; flat areas keep
        // the pixel as it is.
        void main()
        {
            vec2 uv = fragTexCoord;
            // The picture is copied pixel for pixel, so the centre read is the pixel itself: a
            // fetch, without the filtering a sampled read costs.
            ivec2 size = textureSize(texture0, 0);
            vec3 centre = texelFetch(texture0, min(ivec2(uv * vec2(size)), size - 1), 0).rgb;
            vec3 a = texture(texture0, uv - 0.5 * texel).rgb;
            vec3 b = texture(texture0, uv + 0.5 * texel).rgb;
            vec3 w = vec3(0.299, 0.587, 0.114);
            float lc = dot(centre, w), la = dot(a, w), lb = dot(b, w);
            float contrast = max(abs(la - lb), max(abs(la - lc), abs(lb - lc)));
            float k = smoothstep(0.04, 0.2, contrast) * 0.75;
            finalColor = vec4(mix(centre, 0.5 * (a + b), k), 1.0);
        }
        """;
}
