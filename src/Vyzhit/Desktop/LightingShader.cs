using Raylib_cs;

namespace Vyzhit.Desktop;

/// <summary>
/// The lighting shader for the world: the sun (a directional light), hemisphere ambient, up to two spot lights
/// (the torch) and four point lights, procedural surface patterns and linear distance fog, which reaches the fog colour
/// (the clear colour) at the far clip so the world melts into the haze. Static geometry comes as merged meshes in world
/// space with per-vertex colours; the vertex alpha is the surface code (low four bits pattern, bit 7 glow) and the
/// texture coordinates are the pattern's plane coordinates. Dynamic parts come as instances: mesh space, with their
/// world matrix, normal matrix, tint, size and surface code per instance.
/// <para>
/// It is compiled as variants, each with what it draws fixed in its source: instances or static pieces, how many spot
/// and point lights, patterns or none (see <see cref="LightingProgram"/>). The software renderer runs every instruction
/// of a shader for each pixel whatever branch it takes, and a loop's body once even when its count is zero, so a choice
/// left to a uniform made every pixel pay for all of its sides: the light loops alone cost a quarter of a daytime frame
/// in which no light was lit.
/// </para>
/// </summary>
internal static class LightingShader
{
    public const int MaxSpots = 2;
    public const int MaxPoints = 4;

    /// <summary>The vertex program for instances or for static pieces, for the given lights and patterns.</summary>
    public static string Vertex(bool instanced, int spots, int points, bool patterns) => Header(instanced, spots, points, patterns) + VertexBody;

    /// <summary>The fragment program for the given number of lights, with or without surface patterns.</summary>
    public static string Fragment(int spots, int points, bool patterns) => Header(false, spots, points, patterns) + FragmentBody;

    // With no spot or point light the whole light of a flat face is known at its vertices (sky and sun depend on the
    // normal alone): the colour comes lit, and the pixels interpolate one value instead of the normal, colour and light.
    private static string Header(bool instanced, int spots, int points, bool patterns) =>
        $"#version 330\n#define INSTANCED {(instanced ? 1 : 0)}\n#define SPOTS {spots}\n#define POINTS {points}\n#define PATTERNS {(patterns ? 1 : 0)}\n" +
        $"#define LAMPS {(spots + points > 0 ? 1 : 0)}\n";

    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #if INSTANCED
        // A part drawn as an instance: its world matrix, its normal matrix, its tint, and its size with its surface code.
        in mat4 instanceTransform;
        in mat3 instanceNormal;
        in vec4 instanceTint;
        in vec4 instanceSizeCode;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 mvp;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        // Every value passed on is interpolated for each pixel: only what the fragment program reads is.
        out vec3 fragPos;
        out vec3 fragColor;
        #if PATTERNS
        out vec2 fragUv;
        // What is the same over a face travels flat: the pattern, and 0 for a glowing face (no light reaches it) or 1.
        flat out int fragPattern;
        #endif
        #if LAMPS
        out vec3 fragNormal;
        out vec3 fragSkyLight;
        flat out float fragLit;
        #endif
        void main()
        {
            vec3 n;
            vec4 world;
            float code;
            vec2 uv;
        #if INSTANCED
            // Mesh space to the world on the GPU; mvp holds the view and projection alone.
            world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 tn = instanceNormal * vertexNormal;
            float len = length(tn);
            n = len > 1e-6 ? tn / len : vec3(0.0, 1.0, 0.0);
            // Patterns follow the part, not the world, so they do not slide over moving things.
            vec3 p = vertexPosition * instanceSizeCode.xyz;
            vec3 a = abs(vertexNormal);
            uv = a.y >= a.x && a.y >= a.z ? p.xz : (a.x >= a.z ? p.zy : p.xy);
            fragColor = clamp(vertexColor.rgb * instanceTint.rgb, 0.0, 1.0);
            code = vertexColor.a > 0.999 ? instanceSizeCode.w : vertexColor.a * 255.0;
            gl_Position = mvp * world;
        #else
            world = matModel * vec4(vertexPosition, 1.0);
            n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            uv = vertexTexCoord;
            fragColor = vertexColor.rgb;
            code = vertexColor.a * 255.0;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragPos = world.xyz;
            int c = int(code + 0.5);
            bool glow = c >= 128;
            // Sky and sun depend on the normal alone, which is the same over a flat face: light them per vertex.
            // Back faces are culled, so the front normal is the one lit. A glowing face shows its own colour, a little
            // brighter.
            vec3 skyLight = glow ? vec3(1.15)
                : mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + sunColor * max(dot(n, -sunDir), 0.0);
        #if PATTERNS
            fragUv = uv;
            fragPattern = c & 15;
        #endif
        #if LAMPS
            fragNormal = n;
            fragSkyLight = skyLight;
            fragLit = glow ? 0.0 : 1.0;
        #else
            fragColor *= skyLight;
        #endif
        }
        """;

    private const string FragmentBody = """
        in vec3 fragPos;
        in vec3 fragColor;
        #if PATTERNS
        in vec2 fragUv;
        flat in int fragPattern;
        #endif
        #if LAMPS
        in vec3 fragNormal;
        in vec3 fragSkyLight;
        flat in float fragLit;
        #endif
        uniform vec3 viewPos;
        #if SPOTS > 0
        uniform vec3 spotPos[SPOTS];
        uniform vec3 spotDir[SPOTS];
        uniform vec3 spotColor[SPOTS];
        uniform vec3 spotParams[SPOTS];
        #endif
        #if POINTS > 0
        uniform vec3 pointPos[POINTS];
        uniform vec3 pointColor[POINTS];
        uniform float pointRange[POINTS];
        #endif
        // The fog's factor is fogParams.x - dist * fogParams.y: 1 up to where it starts, 0 at its end.
        uniform vec2 fogParams;
        uniform vec3 fogColor;
        #if PATTERNS
        // One over the distance at which the pattern has faded out wholly.
        uniform float patternFadeInv;
        #endif
        out vec4 finalColor;

        #if PATTERNS
        // An arithmetic hash (no sine: far cheaper in software rendering), even over the plane coordinates used.
        float hash(vec2 p)
        {
            vec3 p3 = fract(vec3(p.xyx) * 0.1031);
            p3 += dot(p3, p3.yzx + 33.33);
            return fract((p3.x + p3.y) * p3.z);
        }
        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), u.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), u.x), u.y);
        }

        // Brightness factor of a surface pattern at plane coordinates uv (metres). Every kind's inputs are picked first
        // and the noises and the cell's hash are computed once for whichever kind the face has: the software renderer runs
        // every side of a branch for each pixel, so six kinds written apart cost every pixel all six.
        float pattern(int kind, vec2 uv)
        {
            // Planks: boards 0.22 high. Bricks: courses 0.2 high, 0.42 long, every other course offset by half a brick.
            // Tiles: 0.6 squares.
            float plankRow = floor(uv.y / 0.22);
            float plankV = fract(uv.y / 0.22);
            float brickRow = floor(uv.y / 0.2);
            float brickX = uv.x / 0.42 + 0.5 * mod(brickRow, 2.0);
            vec2 cell = kind == 2 ? vec2(plankRow, 3.0) : (kind == 3 ? vec2(floor(brickX), brickRow) : floor(uv / 0.6));
            float h = hash(cell);
            float n = noise(kind == 1 ? uv * 2.3 : (kind == 2 ? vec2(uv.x * 6.0, plankRow) : uv * 14.0));
            float fine = noise(uv * 9.0);

            float seam = smoothstep(0.0, 0.08, plankV) * smoothstep(1.0, 0.92, plankV);
            float planks = (0.86 + 0.16 * h + 0.05 * n) * (0.72 + 0.28 * seam);
            float mortar = min(smoothstep(0.0, 0.08, fract(uv.y / 0.2)), smoothstep(0.0, 0.05, fract(brickX)));
            float bricks = mix(1.18, 0.88 + 0.2 * h, mortar);
            float ribs = 0.84 + 0.16 * smoothstep(0.2, 0.8, abs(fract(uv.x / 0.32) * 2.0 - 1.0));
            vec2 g = abs(fract(uv / 0.6) * 2.0 - 1.0);
            float tiles = (0.92 + 0.1 * h) * (1.0 - 0.25 * smoothstep(0.9, 0.96, max(g.x, g.y)));
            float cloth = 0.9 + 0.1 * n * (0.6 + 0.4 * sin(uv.x * 60.0) * sin(uv.y * 60.0));
            float noisy = 0.86 + 0.18 * n + 0.08 * fine;

            float r = kind == 1 ? noisy : 1.0;
            r = kind == 2 ? planks : r;
            r = kind == 3 ? bricks : r;
            r = kind == 4 ? ribs : r;
            r = kind == 5 ? tiles : r;
            return kind == 6 ? cloth : r;
        }
        #endif

        void main()
        {
            float dist = length(viewPos - fragPos);
            vec3 albedo = fragColor;
        #if PATTERNS
            albedo *= mix(pattern(fragPattern, fragUv), 1.0, min(dist * patternFadeInv, 1.0));
        #endif
        #if LAMPS
            vec3 light = fragSkyLight;
            vec3 n = normalize(fragNormal);
            vec3 added = vec3(0.0);
        #if SPOTS > 0
            for (int i = 0; i < SPOTS; i++)
            {
                vec3 l = spotPos[i] - fragPos;
                float d = length(l);
                l /= max(d, 0.0001);
                float cone = smoothstep(spotParams[i].x, spotParams[i].y, dot(-l, spotDir[i]));
                float att = clamp(1.0 - d / spotParams[i].z, 0.0, 1.0);
                added += spotColor[i] * cone * att * att * (0.2 + 0.8 * max(dot(n, l), 0.0));
            }
        #endif
        #if POINTS > 0
            for (int i = 0; i < POINTS; i++)
            {
                vec3 l = pointPos[i] - fragPos;
                float d = length(l);
                l /= max(d, 0.0001);
                float att = clamp(1.0 - d / pointRange[i], 0.0, 1.0);
                added += pointColor[i] * att * att * max(dot(n, l), 0.0);
            }
        #endif
            light += added * fragLit;
            vec3 color = albedo * light;
        #else
            vec3 color = albedo;
        #endif
            finalColor = vec4(mix(fogColor, color, clamp(fogParams.x - dist * fogParams.y, 0.0, 1.0)), 1.0);
        }
        """;
}

/// <summary>
/// One compiled variant of the lighting shader: its uniform locations, and what it was last given (the frame's shared
/// values are sent to a program once per frame, at its first draw; its lights whenever a draw needs another set).
/// </summary>
internal sealed class LightingProgram : IDisposable
{
    public readonly Shader Shader;
    public Material Material;
    public readonly bool Instanced;
    public readonly int Spots, Points;
    public readonly int ViewPos, SunDir, SunColor, AmbientSky, AmbientGround, FogParams, FogColor, PatternFadeInv;
    public readonly int SpotPos, SpotDir, SpotColor, SpotParams, PointPos, PointColor, PointRange;

    /// <summary>The frame whose shared values it holds.</summary>
    public int Frame = -1;

    /// <summary>The frame's chosen lights it holds (bits 0-1 the spots, 2-5 the points), or -1.</summary>
    public int LightMask = -1;

    public LightingProgram(bool instanced, int spots, int points, bool patterns)
    {
        Instanced = instanced;
        Spots = spots;
        Points = points;
        Shader = Raylib.LoadShaderFromMemory(LightingShader.Vertex(instanced, spots, points, patterns),
            LightingShader.Fragment(spots, points, patterns));
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == 0)
            throw new InvalidOperationException("the lighting shader did not compile (see the log above)");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        ViewPos = Loc("viewPos");
        SunDir = Loc("sunDir");
        SunColor = Loc("sunColor");
        AmbientSky = Loc("ambientSky");
        AmbientGround = Loc("ambientGround");
        FogParams = Loc("fogParams");
        FogColor = Loc("fogColor");
        PatternFadeInv = Loc("patternFadeInv");
        SpotPos = Loc("spotPos");
        SpotDir = Loc("spotDir");
        SpotColor = Loc("spotColor");
        SpotParams = Loc("spotParams");
        PointPos = Loc("pointPos");
        PointColor = Loc("pointColor");
        PointRange = Loc("pointRange");
    }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void Dispose() => Raylib.UnloadShader(Shader);
}

/// <summary>
/// The land beyond the far clip: its shape alone, from the haze towards the distant land's colour with the distance.
/// A program of its own: the software renderer runs every instruction of a shader for each pixel whatever branch it
/// takes, so drawn with the lighting shader each of its pixels cost as much as a lit one.
/// </summary>
internal static class SilhouetteShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPos;
        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPos;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 silhouetteColor;
        uniform vec2 silhouetteRange;
        out vec4 finalColor;
        void main()
        {
            float d = length(viewPos - fragPos);
            finalColor = vec4(mix(fogColor, silhouetteColor, smoothstep(silhouetteRange.x, silhouetteRange.y, d)), 1.0);
        }
        """;
}
