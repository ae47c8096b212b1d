using VoskarGame.Platform;

namespace VoskarGame.Desktop.Render;

/// <summary>
/// The GLSL 330 core programs: the one lighting model, the shadow depth pass and the final picture pass.
/// </summary>
internal static class Shaders
{
    public const int LampSlots = QualityProfile.LampSlots;

    /// <summary>
    /// The lighting program for one quality: <paramref name="vertexLit"/> is the lean one, which lights the sun, the
    /// ambient light and the baked lamps (<see cref="LampBake"/>) at the vertices and leaves to each pixel only the
    /// texture, one shadow tap, the lamps the bake does not hold, the flashlight without its gloss and the fog;
    /// otherwise everything is lit per pixel with the full model. <paramref name="shadowMode"/>: the sun's shadow, 0
    /// none, 1 one tap, 2 four taps. <paramref name="lampShadow"/> and <paramref name="torchShadow"/> (the full model
    /// only): the key lamp's and the torch's shadow maps are read; <paramref name="torchOff"/> (likewise): the program
    /// is for frames without the torch and leaves its light out.
    /// </summary>
    /// <remarks>
    /// Each shadow is compiled in or out rather than switched by a uniform: a software rasteriser runs both sides of a
    /// branch for every pixel, so a tap behind an "off" switch still costs what a tap costs.
    /// </remarks>
    public static (string Vertex, string Fragment) Lit(bool vertexLit, int shadowMode, int lamps,
        bool lampShadow = false, bool torchShadow = false, bool torchOff = false) =>
        vertexLit ? (Header(shadowMode, lamps) + VertexLitVertex, Header(shadowMode, lamps) + VertexLitFragment)
                  : (Header(shadowMode, lamps, lampShadow, torchShadow, torchOff) + LitVertex,
                      Header(shadowMode, lamps, lampShadow, torchShadow, torchOff) + LitFragment);

    private static string Header(int shadowMode, int lamps, bool lampShadow = false, bool torchShadow = false,
        bool torchOff = false) =>
        $"#version 330 core\n#define SHADOW_MODE {shadowMode}\n#define LAMPS {Math.Max(1, lamps)}\n#define BAKED_SLOTS {LampBake.Slots}\n"
        + (lampShadow ? "#define LAMP_SHADOW 1\n" : "")
        + (torchShadow ? "#define TORCH_SHADOW 1\n" : "")
        + (torchOff ? "#define TORCH_OFF 1\n" : "")
        + string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"#define LAMP_K {Lighting.LampFalloffK:0.0###}\n#define TORCH_K {Lighting.TorchFalloffK:0.0###}\n#define SPOT_SOFT {Lighting.SpotSoftness:0.0###}\n")
        + TorchCode;

    /// <summary>
    /// The carried torch at a point with normal n: a cone with a soft rim and a hot middle, falling off gently
    /// (<see cref="Lighting.TorchBeam"/>, <see cref="Lighting.Falloff"/> with <see cref="Lighting.TorchFalloffK"/>) so its spot still lifts what it meets
    /// 8 m off. Returns the light; <c>att</c> is what the gloss is scaled by.
    /// </summary>
    private const string TorchCode = """
        float torchAtt(vec3 pos, vec3 tPos, vec3 tDir, vec2 cone, float range, out vec3 l)
        {
            vec3 ls = tPos - pos;
            float d = length(ls);
            l = ls / max(d, 1e-4);
            if (d >= range) return 0.0;
            float c = smoothstep(cone.x, cone.y, dot(-l, tDir));
            float r = d / range;
            float w = 1.0 - r * r * r * r;
            // A hot middle over the soft cone: the spot reads as a beam, not a lifted patch.
            float core = 0.6 + 0.4 * smoothstep(cone.y, 1.0, dot(-l, tDir));
            return c * core * w * w / (1.0 + TORCH_K * d * d);
        }

        """;

    /// <summary>
    /// Lamp light at a point with normal n: round lamps and spot lamps with a soft edge, each a softened inverse square
    /// cut smoothly to nothing at its range (<see cref="Lighting.Falloff"/>).
    /// </summary>
    private const string LampCode = """
        uniform int lampCount;
        uniform vec4 lampPos[LAMPS];   // xyz position, w range
        uniform vec3 lampColor[LAMPS];
        uniform vec4 lampDir[LAMPS];   // spot lamps: xyz direction, w cosine of the cone's edge; w below −1 for round lamps
        #if defined(LAMP_SHADOW) || defined(TORCH_SHADOW)
        // What a perspective shadow map (the key lamp's, the torch's) lets through at pos: four taps a texel apart, for a
        // soft edge; 1 outside the map.
        float mapShadow(sampler2D map, mat4 vp, vec3 pos, vec3 n)
        {
            vec4 lp = vp * vec4(pos + n * 0.03, 1.0);
            if (lp.w <= 0.0) return 1.0;
            vec3 c = lp.xyz / lp.w * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            vec2 t = 1.0 / vec2(textureSize(map, 0));
            float d = c.z - 0.0004;
            float lit = 0.0;
            lit += d > texture(map, c.xy + vec2(-0.5, -0.5) * t).r ? 0.0 : 0.25;
            lit += d > texture(map, c.xy + vec2(0.5, -0.5) * t).r ? 0.0 : 0.25;
            lit += d > texture(map, c.xy + vec2(-0.5, 0.5) * t).r ? 0.0 : 0.25;
            lit += d > texture(map, c.xy + vec2(0.5, 0.5) * t).r ? 0.0 : 0.25;
            return lit;
        }
        #endif
        #ifdef LAMP_SHADOW
        // The key lamp (the one at localPos) casts shadows; localLit is what its map lets through at this pixel, worked
        // out once before the lamps.
        uniform vec3 localPos;
        uniform mat4 localVP;
        uniform sampler2D localMap;
        float localLit = 1.0;
        #endif
        #ifdef TORCH_SHADOW
        uniform mat4 torchVP;
        uniform sampler2D torchMap;
        #endif
        // How much of lamp i reaches pos (its fall-off with distance, to nothing at its range), and the way to it (l)
        // and its distance (d); 0 when it is out of reach.
        float lampReach(int i, vec3 pos, out vec3 l, out float d)
        {
            vec3 ll = lampPos[i].xyz - pos;
            d = length(ll);
            l = ll / max(d, 1e-4);
            float range = lampPos[i].w;
            if (d >= range) return 0.0;
            float r = d / range;
            float w = 1.0 - r * r * r * r;
            return w * w / (1.0 + LAMP_K * d * d);
        }
        vec3 lampLight(vec3 pos, vec3 n)
        {
            vec3 light = vec3(0.0);
            for (int i = 0; i < LAMPS; i++)
            {
                if (i >= lampCount) break;
                vec3 l;
                float d;
                float reach = lampReach(i, pos, l, d);
                if (reach <= 0.0) continue;
                float cone = lampDir[i].w < -1.0 ? 1.0 : smoothstep(lampDir[i].w, mix(lampDir[i].w, 1.0, SPOT_SOFT), dot(-l, lampDir[i].xyz));
                float nl = max(dot(n, l), 0.0);
                float shade = 1.0;
        #ifdef LAMP_SHADOW
                if (distance(lampPos[i].xyz, localPos) < 0.05) shade = localLit;
        #endif
                light += lampColor[i] * (shade * nl * cone * reach);
            }
            return light;
        }
        // A figure's outline against the lamps beyond it (v: the way to the eye): strongest where the surface turns
        // away from the eye and the lamp stands behind it; nothing on the faces turned to the eye.
        vec3 lampRim(vec3 pos, vec3 n, vec3 v)
        {
            vec3 rim = vec3(0.0);
            float edge = 1.0 - abs(dot(n, v));
            edge = edge * edge * edge;
            for (int i = 0; i < LAMPS; i++)
            {
                if (i >= lampCount) break;
                vec3 l;
                float d;
                float reach = lampReach(i, pos, l, d);
                if (reach <= 0.0) continue;
                float behind = 0.25 + 0.75 * max(dot(-v, l), 0.0);
                float side = max(dot(n, l), 0.0) * 0.5 + 0.5;
                rim += lampColor[i] * (1.6 * edge * behind * side * reach);
            }
            return rim;
        }

        """;

    /// <summary>
    /// The stains of <see cref="Grime"/>: its mask (the second texture) at the vertex's place on it, darkening and
    /// browning the surface by the face's weight; faces without grime carry a weight of 0.
    /// </summary>
    private const string GrimeCode = """
        uniform sampler2D texture1;
        vec3 grimeOf(vec3 g)
        {
            if (g.z <= 0.0) return vec3(1.0);
            float m = texture(texture1, g.xy).r * g.z;
            return mix(vec3(1.0), vec3(0.3, 0.24, 0.16), m);
        }

        """;

    private const string VertexLitVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;      // the grime (xy on its mask, z its weight) and w the rim
        in vec4 vertexBoneIds;      // the baked lamps reaching the vertex: their slots
        in vec4 vertexBoneWeights;  // and how much of each, before its colour
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform int bakedOn;        // 1 for a mesh that carries the bake
        uniform vec3 bakedColor[BAKED_SLOTS];
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        #if SHADOW_MODE > 0
        uniform mat4 lightVP;
        uniform float shadowTexel;
        out vec3 fragShadow;
        #endif
        out vec3 fragPos;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragLight;   // ambient and glow
        out vec3 fragSun;     // sunlight before the shadow
        out vec3 fragToEye;   // linear across a face, so exact when interpolated
        out vec3 fragGrime;
        out float fragRim;
        out float fragPixelLamps;   // 1 where the lamp loop runs per pixel
        void main()
        {
            fragGrime = vertexTangent.xyz;
            fragRim = vertexTangent.w;
            vec3 p = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragPos = p;
            fragNormal = n;
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            fragLight = ambient + vec3(vertexTexCoord2.x);
            // Walls and the sides of things keep the lamp loop per pixel; floors and ceilings take the bake.
            fragPixelLamps = bakedOn != 0 && vertexBoneWeights.w >= 0.0 ? 0.0 : 1.0;
            if (fragPixelLamps < 0.5)
            {
                ivec4 id = ivec4(vertexBoneIds + 0.5);
                fragLight += bakedColor[id.x] * vertexBoneWeights.x + bakedColor[id.y] * vertexBoneWeights.y
                    + bakedColor[id.z] * vertexBoneWeights.z + bakedColor[id.w] * vertexBoneWeights.w;
            }
            fragSun = sunColor * max(dot(n, -sunDir), 0.0);
            fragToEye = viewPos - p;
        #if SHADOW_MODE > 0
            // The sun's projection is orthographic, so its coordinates interpolate exactly across a face.
            fragShadow = (lightVP * vec4(p + n * (shadowTexel * 1.5), 1.0)).xyz * 0.5 + 0.5;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string VertexLitFragment = """
        in vec3 fragPos;
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragLight;
        in vec3 fragSun;
        in vec3 fragToEye;
        #if SHADOW_MODE > 0
        in vec3 fragShadow;
        uniform sampler2D shadowMap;
        #endif
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 spotPos;
        uniform vec3 spotDir;
        uniform vec3 spotColor;     // black when the flashlight is off
        uniform vec2 spotCone;
        uniform float spotRange;
        uniform int spotOn;
        uniform vec3 fogColor;
        uniform float fogDistance;
        uniform vec2 viewTexel;     // 1 / size of the view, for the vignette
        in vec3 fragGrime;
        in float fragRim;
        in float fragPixelLamps;
        """ + "\n" + LampCode + GrimeCode + """
        void main()
        {
            vec4 tex = texture(texture0, fragUv);
            tex.rgb *= grimeOf(fragGrime);
            vec3 light = fragLight;
            if (fragPixelLamps > 0.5) light += lampLight(fragPos, fragNormal);
        #if SHADOW_MODE > 0
            vec3 c = fragShadow;
            bool inMap = c.x > 0.0 && c.x < 1.0 && c.y > 0.0 && c.y < 1.0 && c.z < 1.0;
            light += fragSun * ((inMap && c.z - 0.0008 > texture(shadowMap, c.xy).r) ? 0.0 : 1.0);
        #else
            light += fragSun;
        #endif
            if (spotOn != 0)
            {
                vec3 l;
                float att = torchAtt(fragPos, spotPos, spotDir, spotCone, spotRange, l);
                light += spotColor * (max(dot(fragNormal, l), 0.0) * att);
            }
            vec3 col = tex.rgb * fragColor.rgb * colDiffuse.rgb * light;
            if (fragRim > 0.0)
                col += lampRim(fragPos, normalize(fragNormal), normalize(fragToEye)) * fragRim * (tex.rgb * fragColor.rgb + 0.2);
            float t = min(length(fragToEye) / fogDistance, 1.0);
            col = mix(col, fogColor, t * (2.0 - t));
            // The vignette of the picture pass, done here so the low qualities need no picture pass of their own.
            vec2 q = gl_FragCoord.xy * viewTexel - 0.5;
            col *= 1.0 - 0.88 * dot(q, q);
            finalColor = vec4(col, tex.a * fragColor.a);
        }
        """;

    private const string LitVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;      // the grime (xy on its mask, z its weight) and w the rim
        in vec4 vertexBoneIds;      // the baked lamps reaching the vertex: their slots
        in vec4 vertexBoneWeights;  // and how much of each, before its colour
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform int bakedOn;        // 1 for a mesh that carries the bake
        uniform vec3 bakedColor[BAKED_SLOTS];
        out vec3 fragGrime;
        out float fragRim;
        out vec3 fragBaked;         // the baked lamps' light at the vertex
        out vec3 fragPos;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragEmission;
        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragUv = vertexTexCoord;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            fragEmission = vertexTexCoord2.x;
            fragGrime = vertexTangent.xyz;
            fragRim = vertexTangent.w;
            // The fixed lamps other than the key one come baked at the vertices, as at the lower qualities: the pixels
            // are left the key lamp (with its shadow), the lamps the bake does not hold and the torch.
            fragBaked = vec3(0.0);
            if (bakedOn != 0)
            {
                ivec4 id = ivec4(vertexBoneIds + 0.5);
                // A wall's mark (a last weight below 0) is no light.
                vec4 w = max(vertexBoneWeights, 0.0);
                fragBaked = bakedColor[id.x] * w.x + bakedColor[id.y] * w.y + bakedColor[id.z] * w.z + bakedColor[id.w] * w.w;
            }
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string LitFragment = """
        in vec3 fragPos;
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragEmission;
        in vec3 fragBaked;
        out vec4 finalColor;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 ambient;

        uniform vec3 sunDir;        // direction the light travels
        uniform vec3 sunColor;      // colour times intensity; black for none
        uniform sampler2D shadowMap;
        uniform mat4 lightVP;
        uniform float shadowTexel;  // world size of one shadow texel, metres

        uniform vec3 spotPos;
        uniform vec3 spotDir;
        uniform vec3 spotColor;     // black when the flashlight is off
        uniform vec2 spotCone;      // cosines of the outer and inner edge
        uniform float spotRange;

        uniform vec3 fogColor;
        uniform float fogDistance;
        uniform vec2 viewTexel;     // 1 / size of the view, for the vignette
        uniform float grainSeed;    // moves the grain from frame to frame
        uniform int rimOn;          // 0 when no vertex of the draw has a rim
        in vec3 fragGrime;
        in float fragRim;
        """ + "\n" + LampCode + GrimeCode + """
        float shadowTap(vec2 uv, float depth)
        {
            return depth > texture(shadowMap, uv).r ? 0.0 : 1.0;
        }

        float sunShadow(vec3 n)
        {
            vec4 lp = lightVP * vec4(fragPos + n * (shadowTexel * 1.5), 1.0);
            vec3 c = lp.xyz / lp.w * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            float depth = c.z - 0.0008;
        #if SHADOW_MODE == 1
            return shadowTap(c.xy, depth);
        #else
            vec2 t = vec2(textureSize(shadowMap, 0));
            vec2 st = c.xy * t - 0.5;
            vec2 f = fract(st);
            vec2 base = (floor(st) + 0.5) / t;
            float a = shadowTap(base, depth);
            float b = shadowTap(base + vec2(1.0, 0.0) / t, depth);
            float d = shadowTap(base + vec2(0.0, 1.0) / t, depth);
            float e = shadowTap(base + vec2(1.0, 1.0) / t, depth);
            return mix(mix(a, b, f.x), mix(d, e, f.x), f.y);
        #endif
        }

        void main()
        {
            vec4 tex = texture(texture0, fragUv);
            vec3 albedo = tex.rgb * grimeOf(fragGrime) * fragColor.rgb * colDiffuse.rgb;
            vec3 n = normalize(fragNormal);
            vec3 toEye = viewPos - fragPos;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-4);

            vec3 light = ambient + fragBaked;
        #ifdef LAMP_SHADOW
            localLit = mapShadow(localMap, localVP, fragPos, n);
        #endif

            if (dot(sunColor, sunColor) > 0.0)
            {
                float sunNl = max(dot(n, -sunDir), 0.0);
        #if SHADOW_MODE > 0
                sunNl *= sunShadow(n);
        #endif
                light += sunColor * sunNl;
            }

            vec3 spec = vec3(0.0);
        #ifndef TORCH_OFF
            if (dot(spotColor, spotColor) > 0.0)
            {
                vec3 l;
                float att = torchAtt(fragPos, spotPos, spotDir, spotCone, spotRange, l);
        #ifdef TORCH_SHADOW
                att *= mapShadow(torchMap, torchVP, fragPos, n);
        #endif
                if (att > 0.0)
                {
                    float nl = max(dot(n, l), 0.0);
                    light += spotColor * nl * att;
                    vec3 h = normalize(l + v);
                    spec += spotColor * pow(max(dot(n, h), 0.0), 24.0) * 0.18 * att;
                }
            }
        #endif

            light += lampLight(fragPos, n);

            vec3 col = albedo * (light + vec3(fragEmission)) + spec;
            // Dark cloth still catches a sheen at its edges: the rim is not all the albedo's.
            if (rimOn != 0 && fragRim > 0.0) col += lampRim(fragPos, n, v) * fragRim * (albedo + 0.2);
            float t = clamp(dist / max(fogDistance, 0.01), 0.0, 1.0);
            col = mix(col, fogColor, t * (2.0 - t));
            // The picture's vignette and a faint film grain, here rather than in a pass of their own over the view.
            vec2 q = gl_FragCoord.xy * viewTexel - 0.5;
            col *= 1.0 - 0.88 * dot(q, q);
            float g = fract(sin(dot(gl_FragCoord.xy + grainSeed, vec2(12.9898, 78.233))) * 43758.5453);
            col += (g - 0.5) * 0.025;
            finalColor = vec4(col, tex.a * fragColor.a);
        }
        """;

    public const string DepthVertex = """
        #version 330 core
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330 core
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>Copies a depth texture into the depth of the target it is drawn on (with <see cref="CompositeVertex"/>).</summary>
    public const string DepthCopyFragment = """
        #version 330 core
        in vec2 fragTexCoord;
        out vec4 finalColor;
        uniform sampler2D texture0;
        void main()
        {
            gl_FragDepth = texture(texture0, fragTexCoord).r;
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>The vertex stage of a full-view pass: passes the texture coordinates and colour through.</summary>
    public const string CompositeVertex = """
        #version 330 core
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;
}
