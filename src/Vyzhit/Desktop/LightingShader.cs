namespace Vyzhit.Desktop;

/// <summary>
/// The one lighting shader for the world: the sun (a directional light), hemisphere ambient, up to two spot lights
/// (the torch) and four point lights, procedural surface patterns and distance fog, which reaches the fog colour (the
/// clear colour) at the far clip so the world melts into the haze. Static geometry comes as merged meshes in world space
/// with per-vertex colours; the vertex alpha is the surface code (low four bits pattern, bit 7 glow) and the texture
/// coordinates are the pattern's plane coordinates. Dynamic parts come as instances: mesh space, with their world
/// matrix, normal matrix, tint, size and surface code per instance (<c>instanced</c> = 1).
/// </summary>
internal static class LightingShader
{
    public const int MaxSpots = 2;
    public const int MaxPoints = 4;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        // A part drawn as an instance: its world matrix, its normal matrix, its tint, and its size with its surface code.
        in mat4 instanceTransform;
        in mat3 instanceNormal;
        in vec4 instanceTint;
        in vec4 instanceSizeCode;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform int instanced;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        out vec3 fragPos;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragSkyLight;
        void main()
        {
            vec3 n;
            vec4 world;
            if (instanced == 1)
            {
                // Mesh space to the world on the GPU; mvp holds the view and projection alone.
                world = instanceTransform * vec4(vertexPosition, 1.0);
                vec3 tn = instanceNormal * vertexNormal;
                float len = length(tn);
                n = len > 1e-6 ? tn / len : vec3(0.0, 1.0, 0.0);
                // Patterns follow the part, not the world, so they do not slide over moving things.
                vec3 p = vertexPosition * instanceSizeCode.xyz;
                vec3 a = abs(vertexNormal);
                fragUv = a.y >= a.x && a.y >= a.z ? p.xz : (a.x >= a.z ? p.zy : p.xy);
                fragColor = vec4(clamp(vertexColor.rgb * instanceTint.rgb, 0.0, 1.0),
                    vertexColor.a > 0.999 ? instanceSizeCode.w / 255.0 : vertexColor.a);
                gl_Position = mvp * world;
            }
            else
            {
                world = matModel * vec4(vertexPosition, 1.0);
                n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
                fragUv = vertexTexCoord;
                fragColor = vertexColor;
                gl_Position = mvp * vec4(vertexPosition, 1.0);
            }
            fragPos = world.xyz;
            fragNormal = n;
            // Sky and sun depend on the normal alone, which is the same over a flat face: light them per vertex.
            // Back faces are culled, so the front normal is the one lit.
            fragSkyLight = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + sunColor * max(dot(n, -sunDir), 0.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragSkyLight;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform int spotCount;
        uniform vec3 spotPos[2];
        uniform vec3 spotDir[2];
        uniform vec3 spotColor[2];
        uniform vec3 spotParams[2];
        uniform int pointCount;
        uniform vec3 pointPos[4];
        uniform vec3 pointColor[4];
        uniform float pointRange[4];
        uniform int fogMode;
        uniform vec3 fogParams;
        uniform vec3 fogColor;
        uniform float patternFade;
        out vec4 finalColor;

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

        // Brightness factor of a surface pattern at plane coordinates uv (metres).
        float pattern(int kind, vec2 uv)
        {
            if (kind == 1) return 0.86 + 0.18 * noise(uv * 2.3) + 0.08 * noise(uv * 9.0);
            if (kind == 2)
            {
                float row = floor(uv.y / 0.22);
                float v = fract(uv.y / 0.22);
                float seam = smoothstep(0.0, 0.08, v) * smoothstep(1.0, 0.92, v);
                return (0.86 + 0.16 * hash(vec2(row, 3.0)) + 0.05 * noise(vec2(uv.x * 6.0, row))) * (0.72 + 0.28 * seam);
            }
            if (kind == 3)
            {
                float row = floor(uv.y / 0.2);
                float x = uv.x / 0.42 + 0.5 * mod(row, 2.0);
                float mortar = min(smoothstep(0.0, 0.08, fract(uv.y / 0.2)), smoothstep(0.0, 0.05, fract(x)));
                return mix(1.18, 0.88 + 0.2 * hash(vec2(floor(x), row)), mortar);
            }
            if (kind == 4) return 0.84 + 0.16 * smoothstep(0.2, 0.8, abs(fract(uv.x / 0.32) * 2.0 - 1.0));
            if (kind == 5)
            {
                vec2 g = abs(fract(uv / 0.6) * 2.0 - 1.0);
                float line = smoothstep(0.9, 0.96, max(g.x, g.y));
                return (0.92 + 0.1 * hash(floor(uv / 0.6))) * (1.0 - 0.25 * line);
            }
            if (kind == 6) return 0.9 + 0.1 * noise(uv * 14.0) * (0.6 + 0.4 * sin(uv.x * 60.0) * sin(uv.y * 60.0));
            return 1.0;
        }

        void main()
        {
            vec4 base = fragColor * colDiffuse;
            int code = int(fragColor.a * 255.0 + 0.5);
            int kind = code - (code / 16) * 16;
            bool glow = code >= 128;
            vec3 toEye = viewPos - fragPos;
            float dist = length(toEye);
            vec3 albedo = base.rgb;
            // Beyond the fade distance the pattern is blended away wholly: skip it.
            if (kind != 0 && dist < patternFade)
                albedo *= mix(pattern(kind, fragUv), 1.0, dist / patternFade);

            vec3 color;
            if (glow)
            {
                color = albedo * 1.15;
            }
            else
            {
                vec3 light = fragSkyLight;
                vec3 n = normalize(fragNormal);
                for (int i = 0; i < spotCount; i++)
                {
                    vec3 l = spotPos[i] - fragPos;
                    float d = length(l);
                    l /= max(d, 0.0001);
                    float cone = smoothstep(spotParams[i].x, spotParams[i].y, dot(-l, spotDir[i]));
                    float att = clamp(1.0 - d / spotParams[i].z, 0.0, 1.0);
                    light += spotColor[i] * cone * att * att * (0.2 + 0.8 * max(dot(n, l), 0.0));
                }
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 l = pointPos[i] - fragPos;
                    float d = length(l);
                    l /= max(d, 0.0001);
                    float att = clamp(1.0 - d / pointRange[i], 0.0, 1.0);
                    light += pointColor[i] * att * att * max(dot(n, l), 0.0);
                }
                color = albedo * light;
            }

            if (fogMode == 1) color = mix(fogColor, color, clamp((fogParams.z - dist) / max(fogParams.z - fogParams.y, 0.001), 0.0, 1.0));
            else if (fogMode == 2) color = mix(fogColor, color, exp(-fogParams.x * dist));
            else if (fogMode == 3) { float fd = fogParams.x * dist; color = mix(fogColor, color, exp(-fd * fd)); }
            finalColor = vec4(color, 1.0);
        }
        """;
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
