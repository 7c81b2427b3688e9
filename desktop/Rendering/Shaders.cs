/*
 * Holds the GLSL sources the renderer compiles, as constants joined at compile time. SceneRenderer
 * pairs InstancedVertex with OpaqueFragment, PlainVertex with LitFragment and DomeVertex with
 * DomeFragment; the outputs of each vertex stage must match its fragment stage's inputs in name
 * and type. The first two pairs light in the vertex stage, whereas the dome pair sends a ray to
 * each pixel and lights the point it hits. Both instanced vertex stages fix the transform at
 * location 8, four slots wide, and the renderer accepts the dome shader only if its location
 * equals the other's. EdgeSmoothFragment stands apart and works on a finished picture.
 */
namespace Desktop.Rendering;

/// <summary>
/// The lit shader of every 3D shape. One draw call draws many copies of a mesh: each copy's
/// transform arrives as a per-instance matrix whose unused bottom row carries the copy's colour
/// (the shader reads it and restores the row). Lighting is per vertex (directional + ambient +
/// up to four point lights), which keeps the software renderer fast; bubble domes, traced per
/// pixel, take the same light per pixel.
/// </summary>
static class Shaders
{
    /// <summary>
    /// Must equal the array sizes of pointPosition and pointColor in the lighting source below,
    /// which are written there as a plain 4 and do not follow this constant: change all of them
    /// together. The shader loops up to pointCount without clamping it, so the count set there has
    /// to stay within 0 to 4; at 0 only the ambient and directional light remain.
    /// </summary>
    public const int MaxPointLights = 4;

    /// <summary>
    /// Spliced in after each user's #version line, which must come first, so it carries none
    /// itself. The normal and lightDirection must be unit vectors, the latter pointing from the
    /// light toward the scene. Ambient runs from 1.0 of its colour on upward faces to 0.6 on
    /// downward ones. A point light's w is its range, with a squared fall-off: at 5 of 10 units a
    /// quarter is left, at 10 nothing. The highlight is scaled by diffuse, so faces turned from the
    /// light get none. At lit 0 the base colour comes out unshaded; alpha passes through unchanged.
    /// </summary>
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

        // toEye: the unit vector from the point to the eye.
        vec4 shadeSeen(vec4 baseColor, vec4 world, vec3 n, vec3 toEye)
        {
            // Mirrored objects (a bubble popped inside out) show their inner side: light it too.
            if (twoSided > 0.5 && dot(n, toEye) < 0.0) n = -n;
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
            vec3 h = normalize(toEye - lightDirection);
            // The 24th power by squaring: five products, where pow() costs a logarithm and an
            // exponential on every pixel of every dome.
            float s1 = max(dot(n, h), 0.0);
            float s2 = s1 * s1, s4 = s2 * s2, s8 = s4 * s4;
            float specular = s8 * s8 * s8 * 0.25 * diffuse;
            vec3 shaded = baseColor.rgb * light + lightColor * specular;
            return vec4(mix(baseColor.rgb, shaded, lit), baseColor.a);
        }

        vec4 shade(vec4 baseColor, vec4 world, vec3 n)
        {
            return shadeSeen(baseColor, world, n, normalize(cameraPosition - world.xyz));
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

    /// <summary>
    /// Bubble domes drawn as one screen-facing quad each: the quad just covers the dome's
    /// ball on screen, and every pixel of it follows its eye ray into the dome's own space, where
    /// the dome is the upper half of a ball of radius 0.5. Pixels whose ray misses the upper half
    /// are dropped; the others take the depth, normal and light of the point they hit, so a dome
    /// is round at any size for two triangles, stretched, squashed, turned or popped inside out
    /// like its mesh.
    /// </summary>
    public const string DomeVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 viewProjection;
        uniform mat4 inverseViewProjection;
        uniform vec3 cameraPosition;
        // The pixel's eye ray in the dome's own space, from the eye to the far plane: it varies
        // linearly across the screen, and the ray's parameter is the same in the world.
        noperspective out vec3 rayStep;
        // The same ray in the world: a point of it lies at cameraPosition + p worldStep.
        noperspective out vec3 worldStep;
        flat out vec3 eye;
        flat out float eyeTerm;
        flat out vec3 depthTerms;
        flat out vec3 domeColor;
        flat out mat3 normalAxes;

        // Where, across the screen, the planes along one axis touch the ball: the roots of
        // <r - x w, r - x w> = 0 in the ball's dual form (x^2 + y^2 + z^2 - 4 w^2, radius 0.5).
        vec2 extent(vec4 r, vec4 w)
        {
            float ww = dot(w.xyz, w.xyz) - 4.0 * w.w * w.w;
            float rw = dot(r.xyz, w.xyz) - 4.0 * r.w * w.w;
            float rr = dot(r.xyz, r.xyz) - 4.0 * r.w * r.w;
            float h = sqrt(max(rw * rw - ww * rr, 0.0));
            vec2 roots = vec2((rw - h) / ww, (rw + h) / ww);
            return vec2(min(roots.x, roots.y), max(roots.x, roots.y));
        }

        // The same for the dome's rim, the circle of radius 0.5 round its foot: a plane touches
        // it where its trace on the ground is 0.5 from the middle (x^2 + z^2 - 4 w^2 = 0).
        vec2 rimExtent(vec4 r, vec4 w)
        {
            float ww = w.x * w.x + w.z * w.z - 4.0 * w.w * w.w;
            float rw = r.x * w.x + r.z * w.z - 4.0 * r.w * w.w;
            float rr = r.x * r.x + r.z * r.z - 4.0 * r.w * r.w;
            float h = sqrt(max(rw * rw - ww * rr, 0.0));
            vec2 roots = vec2((rw - h) / ww, (rw + h) / ww);
            return vec2(min(roots.x, roots.y), max(roots.x, roots.y));
        }

        // Height above the foot of the point where the plane r - x w touches the ball.
        float touchHeight(vec4 r, vec4 w, float x)
        {
            vec4 plane = r - x * w;
            return -plane.w * plane.y;
        }

        // The dome is the upper half of the ball: where the ball's outline touches an edge of
        // the screen box below its foot, that edge comes in to the rim's (a dome seen from above
        // ends at its rim, not at the ball's lower half). Same pixels, fewer of them shaded.
        vec2 domeExtent(vec4 r, vec4 w)
        {
            vec2 ball = extent(r, w);
            vec2 rim = rimExtent(r, w);
            // A little slack, for rounding: the box must never cut into the dome.
            if (touchHeight(r, w, ball.x) < 0.0) ball.x = max(ball.x, rim.x - 0.001);
            if (touchHeight(r, w, ball.y) < 0.0) ball.y = min(ball.y, rim.y + 0.001);
            return ball;
        }

        void main()
        {
            mat4 m = instanceTransform;
            domeColor = vec3(m[0][3], m[1][3], m[2][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            mat3 domeAxes = mat3(m);
            vec3 domeOrigin = m[3].xyz;
            // Normals through a turn-and-stretch transform: divide by the squared axis lengths.
            vec3 s2 = max(vec3(dot(domeAxes[0], domeAxes[0]), dot(domeAxes[1], domeAxes[1]), dot(domeAxes[2], domeAxes[2])), vec3(1e-8));
            normalAxes = mat3(domeAxes[0] / s2.x, domeAxes[1] / s2.y, domeAxes[2] / s2.z);
            mat4 t = viewProjection * m;
            vec4 rowX = vec4(t[0][0], t[1][0], t[2][0], t[3][0]);
            vec4 rowY = vec4(t[0][1], t[1][1], t[2][1], t[3][1]);
            vec4 rowW = vec4(t[0][3], t[1][3], t[2][3], t[3][3]);
            vec2 ex = domeExtent(rowX, rowW);
            vec2 ey = domeExtent(rowY, rowW);
            vec2 corner = vec2(vertexPosition.x < 0.0 ? ex.x : ex.y, vertexPosition.y < 0.0 ? ey.x : ey.y);
            // The corner's ray to the far plane (every point of which lies equally deep), into the dome's space.
            vec4 far = inverseViewProjection * vec4(corner, 1.0, 1.0);
            vec3 step = far.xyz / far.w - cameraPosition;
            mat3 back = inverse(domeAxes);
            rayStep = back * step;
            worldStep = step;
            eye = back * (cameraPosition - domeOrigin);
            eyeTerm = dot(eye, eye) - 0.25;
            // A point of the ray at parameter p has the depth c.z / (p e.w) + e.z / e.w, where c is
            // the eye on the screen (its w is 0) and e the ray's step; it lies p e.w in front of the eye.
            vec4 c = viewProjection * vec4(cameraPosition, 1.0);
            vec4 e = viewProjection * vec4(step, 0.0);
            depthTerms = vec3(e.z / e.w, c.z / e.w, 1.0 / e.w);
            gl_Position = vec4(corner, 0.0, 1.0);
        }
        """;

    /// <summary>The fragment shader of the dome quads: the eye ray against the dome, then its light.</summary>
    public const string DomeFragment = """
        #version 330
        noperspective in vec3 rayStep;
        noperspective in vec3 worldStep;
        flat in vec3 eye;
        flat in float eyeTerm;
        flat in vec3 depthTerms;
        flat in vec3 domeColor;
        flat in mat3 normalAxes;
        out vec4 finalColor;
        """ + Lighting + """
        void main()
        {
            // |eye + p step| = 0.5, for the ray's parameter p.
            float a = dot(rayStep, rayStep);
            float b = dot(eye, rayStep);
            float h = b * b - a * eyeTerm;
            if (h < 0.0) discard;
            h = sqrt(h);
            float p = (-b - h) / a;
            vec3 q = eye + p * rayStep;
            float nearer = 0.0;
            if (q.y < 0.0)
            {
                // The ray enters the ball below the ground. A popped bubble is turned inside out
                // and shows its inner side (where the ray leaves the ball); a whole one shows nothing.
                if (twoSided < 0.5) discard;
                p = (h - b) / a;
                q = eye + p * rayStep;
                if (q.y < 0.0) discard;
                // A bowl springing open overshoots and dips its bottom a little under the floor:
                // its depth is taken a few centimetres nearer, so the floor does not show through.
                nearer = 0.04 * depthTerms.z;
            }
            vec3 u = q * 2.0;
            // The foot of a bubble leans its normal up a little, so it is not black.
            u.y += 0.15 * max(1.0 - u.y * 1.3054, 0.0);
            vec3 n = normalize(normalAxes * u);
            // The hit point in the world, and the way back to the eye, straight from the world's ray.
            vec4 world = vec4(cameraPosition + p * worldStep, 1.0);
            gl_FragDepth = (depthTerms.x + depthTerms.y / (p - nearer)) * 0.5 + 0.5;
            finalColor = vec4(shadeSeen(vec4(domeColor, 1.0), world, n, -normalize(worldStep)).rgb, 1.0);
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

    /// <summary>
    /// Passes on the colour PlainVertex has already lit, so it needs no uniforms. Unlike
    /// OpaqueFragment it keeps the fourth channel: the alpha of colDiffuse goes through the
    /// lighting untouched and is equal at all three corners, so an object set to 0.4 leaves here at
    /// 0.4, ready for blending. See-through objects, which the renderer draws one by one, depend on
    /// that. Since light is worked out at the vertices and only interpolated here, a highlight
    /// smaller than a triangle can fall between its corners and not show.
    /// </summary>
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
