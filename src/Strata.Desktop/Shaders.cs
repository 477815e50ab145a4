namespace Strata.Desktop;

/// <summary>The GLSL programs the 3D pass, the shadow pass and the post-processing pass run.</summary>
public static class Shaders
{
    /// <summary>
    /// The texel of a face. A merged face counts tiles across itself (0 … width) and names its
    /// tile: each unit shows the tile again, sampled with the gradients of the unrepeated
    /// coordinates so the sampler picks its filter and level as over the single faces. The tile
    /// and its size come a hair inside its edges (MeshCache), so a neighbouring tile never shows.
    /// tileSize is zero for meshes that are not merged, which sample their coordinates as they are.
    /// One lookup either way: software drivers run both sides of a branch, lookups included. A
    /// mesh that is not merged gets zero gradients, which only picks the magnifying filter: the
    /// game's textures have no smaller levels and filter alike both ways, so its texel is the one
    /// an ordinary lookup gives.
    /// </summary>
    const string TileLookup = """
        uniform vec2 tileSize;

        vec4 atlasTexel(sampler2D atlas, vec2 uv, vec2 tile)
        {
            vec2 across = uv * tileSize;
            vec2 at = tileSize.x > 0.0 ? tile + fract(uv) * tileSize : uv;
            return textureGrad(atlas, at, dFdx(across), dFdy(across));
        }
        """;

    /// <summary>
    /// Scene vertices: texture coordinates, the atlas tile of merged faces and colour, the eye's
    /// offset for fog and the sun-map position for shadows. Vertex-light faces are flat, so their
    /// shading by the normal (sky from above, sun by how squarely the face meets it) is worked out
    /// here once per corner.
    /// </summary>
    const string SceneVertexBody = PackedVertices.ShaderInputs + "\n" + """
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 eyePosition;
        uniform vec3 toSun;
        uniform mat4 lightViewProjection;
        uniform float normalOffset;
        out vec2 fragTexCoord;
        out vec2 fragTile;
        out vec4 fragColor;
        #if VERTEX_LIGHT
        out vec2 faceShade;
        #endif
        #if FOG
        out vec3 eyeOffset;
        #endif
        #if SHADOWS
        out vec3 lightPosition;
        #endif
        void main()
        {
            vec3 vertexPosition = vertexPositionRgb.xyz;
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = mat3(matNormal) * vertexNormalAlpha.xyz;
            // Meshes without normals read (0, 0, 0): treat them as facing up.
            n = dot(n, n) > 1e-6 ? normalize(n) : vec3(0.0, 1.0, 0.0);
            fragTexCoord = vertexUvTile.xy;
            fragTile = vertexUvTile.zw;
            fragColor = vertexColor();
        #if VERTEX_LIGHT
            // Sky light from above, a touch darker on x faces so neighbouring sides read apart; the sun's share.
            faceShade = vec2(0.62 + 0.18 * (0.5 + 0.5 * n.y) - 0.06 * abs(n.x), 0.38 * max(dot(n, toSun), 0.0));
        #endif
        #if FOG
            eyeOffset = world.xyz - eyePosition;
        #endif
        #if SHADOWS
            // Sampling a little off the surface keeps faces from shadowing themselves. The sun's view is orthographic.
            lightPosition = (lightViewProjection * vec4(world.xyz + n * normalOffset, 1.0)).xyz;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Scene fragments. Vertex-light materials: vertex alpha is the light level (floored so caves
    /// stay visible), times the face's shade with the sun's share dimmed by a filtered shadow
    /// lookup. Other materials: texture times vertex colour. Both get exponential-squared fog by
    /// distance. Merged faces repeat their tile (<see cref="TileLookup"/>). Only cut-out materials
    /// drop texels: a program that can discard makes software drivers test depth after shading
    /// instead of before.
    /// </summary>
    const string SceneFragmentBody = """
        in vec2 fragTexCoord;
        in vec2 fragTile;
        in vec4 fragColor;
        #if VERTEX_LIGHT
        in vec2 faceShade;
        #endif
        #if FOG
        in vec3 eyeOffset;
        #endif
        #if SHADOWS
        in vec3 lightPosition;
        #endif
        uniform sampler2D texture0;
        #if SHADOWS
        uniform sampler2DShadow texture1;
        #endif
        uniform vec4 colDiffuse;
        uniform float alphaCutoff;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float lightFloor;
        out vec4 finalColor;
        """ + "\n" + TileLookup + "\n" + """
        #if SHADOWS
        float sunVisibility()
        {
            vec2 uv = lightPosition.xy * 0.5 + 0.5;
            float depth = lightPosition.z * 0.5 + 0.5 - 0.00005;
            if (uv.x <= 0.0 || uv.x >= 1.0 || uv.y <= 0.0 || uv.y >= 1.0 || depth >= 1.0) return 1.0;
            // The four texels around the point, each compared, blended by where it falls between them: soft edges.
            return texture(texture1, vec3(uv, depth));
        }
        #endif

        void main()
        {
            vec4 t = atlasTexel(texture0, fragTexCoord, fragTile) * colDiffuse;
            vec4 c;
        #if VERTEX_LIGHT
        #if CUTOUT
            if (t.a < alphaCutoff) discard;
        #endif
        #if SHADOWS
            float sun = faceShade.y * sunVisibility();
        #else
            float sun = faceShade.y;
        #endif
            float light = max(fragColor.a, lightFloor);
            c = vec4(t.rgb * light * min(faceShade.x + sun, 1.0), 1.0);
        #else
            c = t * fragColor;
        #if CUTOUT
            if (c.a < alphaCutoff) discard;
        #endif
        #endif
        #if FOG
            float d = fogDensity * length(eyeOffset);
            c.rgb = mix(fogColor, c.rgb, clamp(exp(-d * d), 0.0, 1.0));
        #endif
            finalColor = c;
        }
        """;

    /// <summary>The scene's vertex and fragment shaders with only the given features compiled in.</summary>
    public static (string Vertex, string Fragment) Scene(SceneVariant v)
    {
        string defines = "#version 330\n" +
            $"#define VERTEX_LIGHT {Flag(v.HasFlag(SceneVariant.VertexLight))}\n#define CUTOUT {Flag(v.HasFlag(SceneVariant.Cutout))}\n" +
            $"#define SHADOWS {Flag(v.HasFlag(SceneVariant.Shadows))}\n#define FOG {Flag(v.HasFlag(SceneVariant.Fog))}\n";
        return (defines + SceneVertexBody, defines + SceneFragmentBody);
    }

    public const string ShadowVertex = "#version 330\n" + PackedVertices.ShaderInputs + "\n" + """
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec2 fragTile;
        void main()
        {
            fragTexCoord = vertexUvTile.xy;
            fragTile = vertexUvTile.zw;
            gl_Position = mvp * vec4(vertexPositionRgb.xyz, 1.0);
        }
        """;

    /// <summary>
    /// Opaque casters: depth and nothing else. No texture lookup and no discard, so software
    /// drivers test depth before the fragment and write it straight from the rasteriser.
    /// </summary>
    public const string ShadowDepthVertex = "#version 330\n" + PackedVertices.ShaderInputs + "\n" + """
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPositionRgb.xyz, 1.0);
        }
        """;

    public const string ShadowDepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>Depth only; texels below the cutoff cast no shadow, so leaves throw dappled shade (merged ones too).</summary>
    public const string ShadowFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec2 fragTile;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float alphaCutoff;
        out vec4 finalColor;
        """ + "\n" + TileLookup + "\n" + """
        void main()
        {
            if (atlasTexel(texture0, fragTexCoord, fragTile).a * colDiffuse.a < alphaCutoff) discard;
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>
    /// The full-screen pass over the scene picture: depth of field from the depth texture, then
    /// colour grading (channel mixer, contrast, hue shift, saturation), then film grain. Each
    /// effect is compiled in or out (<see cref="PostVariant"/>): software drivers pay for every
    /// instruction of a branch not taken. The picture and the target are the same size, so a
    /// pixel's own texel is read as it is, unfiltered.
    /// </summary>
    const string PostFragmentBody = """
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D depthTexture;
        uniform vec2 texelSize;
        uniform float nearClip;
        uniform float farClip;
        uniform float blurScale;
        uniform float focusDistance;
        uniform float maxBlur;
        uniform mat4 mixer;
        uniform float hueShift;
        uniform float saturation;
        uniform float contrast;
        uniform float grainIntensity;
        uniform float grainSize;
        uniform float time;
        out vec4 finalColor;

        #if DOF
        const int TAPS = 6;
        const float GOLDEN_ANGLE = 2.39996323;

        vec3 depthOfField(vec2 uv)
        {
            vec3 sharp = texelFetch(texture0, ivec2(gl_FragCoord.xy), 0).rgb;
            float depth = texelFetch(depthTexture, ivec2(gl_FragCoord.xy), 0).r;
            // The sky is one colour: blurring it changes nothing.
            if (depth >= 1.0) return sharp;
            float z = depth * 2.0 - 1.0;
            float d = 2.0 * nearClip * farClip / (farClip + nearClip - z * (farClip - nearClip));
            float radius = min(blurScale * abs(d - focusDistance) / max(d, 1e-3), maxBlur);
            // Blur under a pixel cannot be seen.
            if (radius < 1.0) return sharp;
            vec3 sum = sharp;
            for (int i = 1; i <= TAPS; i++)
            {
                float r = radius * sqrt(float(i) / float(TAPS));
                float a = float(i) * GOLDEN_ANGLE;
                sum += texture(texture0, uv + vec2(cos(a), sin(a)) * r * texelSize).rgb;
            }
            return sum / float(TAPS + 1);
        }
        #endif

        #if HUE
        vec3 rgbToHsv(vec3 c)
        {
            vec4 k = vec4(0.0, -1.0 / 3.0, 2.0 / 3.0, -1.0);
            vec4 p = mix(vec4(c.bg, k.wz), vec4(c.gb, k.xy), step(c.b, c.g));
            vec4 q = mix(vec4(p.xyw, c.r), vec4(c.r, p.yzx), step(p.x, c.r));
            float d = q.x - min(q.w, q.y);
            return vec3(abs(q.z + (q.w - q.y) / (6.0 * d + 1e-10)), d / (q.x + 1e-10), q.x);
        }

        vec3 hsvToRgb(vec3 c)
        {
            vec3 p = abs(fract(c.xxx + vec3(1.0, 2.0 / 3.0, 1.0 / 3.0)) * 6.0 - 3.0);
            return c.z * mix(vec3(1.0), clamp(p - 1.0, 0.0, 1.0), c.y);
        }
        #endif

        void main()
        {
            vec2 uv = fragTexCoord;
        #if DOF
            vec3 c = depthOfField(uv);
        #else
            vec3 c = texelFetch(texture0, ivec2(gl_FragCoord.xy), 0).rgb;
        #endif
        #if MIXER
            vec3 linear = pow(max(c, 0.0), vec3(2.2));
            linear = max((mixer * vec4(linear, 0.0)).rgb, 0.0);
            c = pow(linear, vec3(1.0 / 2.2));
        #endif
        #if CONTRAST
            c = (c - 0.5) * (1.0 + contrast / 100.0) + 0.5;
        #endif
        #if HUE
            vec3 hsv = rgbToHsv(clamp(c, 0.0, 1.0));
            hsv.x = fract(hsv.x + hueShift / 360.0 + 1.0);
            hsv.y = clamp(hsv.y * (1.0 + saturation / 100.0), 0.0, 1.0);
            c = hsvToRgb(hsv);
        #endif
        #if GRAIN
            vec2 cell = floor(gl_FragCoord.xy / max(grainSize, 0.3));
            float n = fract(sin(dot(cell + fract(time * 7.31) * 97.0, vec2(12.9898, 78.233))) * 43758.5453) - 0.5;
            float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
            // Grain shows most in the mid tones and least in highlights.
            c += n * grainIntensity * 0.6 * (1.0 - 0.6 * luma);
        #endif
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    /// <summary>The post-processing fragment shader with only the given effects compiled in.</summary>
    public static string PostFragment(PostVariant v) =>
        "#version 330\n" +
        $"#define DOF {Flag(v.HasFlag(PostVariant.DepthOfField))}\n#define MIXER {Flag(v.HasFlag(PostVariant.Mixer))}\n" +
        $"#define CONTRAST {Flag(v.HasFlag(PostVariant.Contrast))}\n#define HUE {Flag(v.HasFlag(PostVariant.HueSaturation))}\n" +
        $"#define GRAIN {Flag(v.HasFlag(PostVariant.Grain))}\n" + PostFragmentBody;

    static int Flag(bool on) => on ? 1 : 0;
}

/// <summary>What a scene shader variant does: per material (vertex light, cut-out) and per frame (shadows, fog).</summary>
[Flags]
public enum SceneVariant
{
    None = 0,
    VertexLight = 1,
    Cutout = 2,
    Shadows = 4,
    Fog = 8,
}

/// <summary>The effects a post-processing shader variant applies.</summary>
[Flags]
public enum PostVariant
{
    None = 0,
    DepthOfField = 1,
    Mixer = 2,
    Contrast = 4,
    HueSaturation = 8,
    Grain = 16,
}
