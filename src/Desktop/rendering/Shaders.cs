namespace CamberCity.Desktop.Rendering;

/// <summary>What a variant of the lit program does; each combination is compiled on its own.</summary>
[Flags]
internal enum LitFeatures
{
    None = 0,
    /// <summary>Lighting at all; without it, colour plus emission (glows, decals, light strips).</summary>
    Lit = 1,
    /// <summary>The sun's shadow map is looked up.</summary>
    Shadow = 2,
    /// <summary>A sun highlight worked out per pixel (glossy surfaces); matte ones get theirs per vertex.</summary>
    Specular = 4,
    /// <summary>Paint: the sky reflected at grazing angles and a second, sharp highlight.</summary>
    ClearCoat = 8,
    /// <summary>The shadow map is sampled with four compares in the shader (no depth-compare sampler on this GL).</summary>
    ManualShadowTaps = 32,
    /// <summary>Point and spot lights worked out per vertex, diffuse only (still scenery, cut finely where a light falls).</summary>
    VertexLights = 64,
    /// <summary>
    /// The shadow lookup takes <see cref="ShadowMap.Taps"/> filtered compares for a soft edge (outdoors, where a texel
    /// of the map is a hand's width); without it one (a room, where the texels are fine enough for one to be smooth).
    /// </summary>
    SoftShadow = 128,
    /// <summary>Outdoors: the fog fades to the sky's haze by bearing, and the ambient is warmer on the sun's side.</summary>
    Outdoors = 256,
    /// <summary>The material has a texture; without one the colour is the material's times the vertex colour, no lookup.</summary>
    Textured = 512,
    /// <summary>Drawn wholly nearer than the fog starts: no fog is worked out (nor the eye vector, where only the fog wanted it).</summary>
    NoFog = 1024,
}

/// <summary>
/// The GLSL 330 programs. Software GL runs every instruction of a program for every pixel, branches or not, so
/// the lit program is compiled in variants (see <see cref="LitFeatures"/> and the point-light counts) and each
/// draw uses the smallest that does its material's work. What does not change across a triangle (ambient,
/// the sun's diffuse term, the shadow map coordinate) is worked out per vertex.
/// </summary>
internal static class Shaders
{
    public const int MaxPointLights = 8;

    /// <summary>Light counts with a compiled variant; a draw uses the smallest that holds its lights (unused slots are dark).</summary>
    public static readonly int[] PointLightVariants = [0, 2, 4, 8];

    /// <summary>The defines that select a variant, prepended to both stages.</summary>
    public static string Defines(LitFeatures f, int pointLights)
    {
        int taps = (f & LitFeatures.SoftShadow) != 0 ? ShadowMap.Taps : 1;
        var s = "#version 330\n#define POINT_LIGHTS " + pointLights + "\n#define SHADOW_TAPS " + taps + "\n";
        if ((f & LitFeatures.Lit) != 0) s += "#define LIT\n";
        if ((f & LitFeatures.Shadow) != 0) s += "#define SHADOW\n";
        if ((f & LitFeatures.Specular) != 0) s += "#define SPECULAR\n";
        if ((f & LitFeatures.ClearCoat) != 0) s += "#define CLEAR_COAT\n";
        if ((f & LitFeatures.ManualShadowTaps) != 0) s += "#define MANUAL_TAPS\n";
        if ((f & LitFeatures.VertexLights) != 0) s += "#define VERTEX_LIGHTS\n";
        if ((f & LitFeatures.Outdoors) != 0) s += "#define OUTDOORS\n";
        if ((f & LitFeatures.Textured) != 0) s += "#define TEXTURED\n";
        if ((f & LitFeatures.NoFog) != 0) s += "#define NO_FOG\n";
        return s;
    }

    public static string LitVertexFor(LitFeatures f, int pointLights) => Defines(f, pointLights) + LitVertex;
    public static string LitFragmentFor(LitFeatures f, int pointLights) => Defines(f, pointLights) + LitFragment;

    private const string Common = """
        #if POINT_LIGHTS > 0 && !defined(VERTEX_LIGHTS)
        #define PIXEL_LIGHTS
        #endif
        #if defined(LIT) && (defined(SPECULAR) || defined(CLEAR_COAT) || defined(PIXEL_LIGHTS))
        #define PIXEL_NORMAL
        #endif
        #if !defined(NO_FOG) || defined(PIXEL_NORMAL)
        #define EYE_VECTOR
        #endif
        // The normal's part in ambient and sun, per corner: its height, its turn to the sun and (outdoors) to the
        // sun's side of the sky. Ambient and the sun's diffuse term are linear in these, so a pixel rebuilds both
        // from the interpolated three; every value passed to the pixels costs the rasteriser's triangle setup.
        #ifdef OUTDOORS
        #define LIGHT_TERMS vec3
        #else
        #define LIGHT_TERMS vec2
        #endif
        #if defined(LIT) && POINT_LIGHTS > 0
        uniform vec4 pointPos[POINT_LIGHTS];   // xyz, range
        uniform vec4 pointColor[POINT_LIGHTS]; // rgb * intensity, spot cos (or -2 for a point light)
        uniform vec4 pointDir[POINT_LIGHTS];   // spot direction, spot softness

        // How much of light i reaches a point (range and spot cone), and the way to it.
        float pointReach(int i, vec3 pos, out vec3 L)
        {
            vec3 d = pointPos[i].xyz - pos;
            float len = length(d);
            L = d / max(len, 1e-4);
            float att = clamp(1.0 - len / pointPos[i].w, 0.0, 1.0);
            att *= att;
            if (pointColor[i].w > -1.5)
                att *= smoothstep(pointColor[i].w, pointColor[i].w + pointDir[i].w, dot(-L, pointDir[i].xyz));
            return att;
        }
        #endif
        """;

    private const string LitVertex = Common + """

        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        out vec4 fragColor;
        #ifdef EYE_VECTOR
        out vec3 fragToEye;
        #endif
        #ifdef LIT
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform vec3 sideDir;    // the sun's bearing, flat
        uniform vec4 material;   // shininess, highlight strength, glossiness, unused
        out LIGHT_TERMS fragLight;
        #ifndef PIXEL_NORMAL
        out float fragSpecular;  // times the sun's colour
        #endif
        #ifdef PIXEL_NORMAL
        out vec3 fragNormal;
        #endif
        #ifdef VERTEX_LIGHTS
        out vec3 fragPointLight;
        #endif
        #ifdef SHADOW
        uniform mat4 lightVP;
        uniform vec3 shadowParams;  // normal offset, depth bias, unused
        out vec3 fragShadow;
        #endif
        #endif
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 toEye = viewPos - world.xyz;
            // Fog per pixel from the eye vector (which is exact across a triangle): a street's long triangles would
            // smear a fog worked out at their far corners over the near end.
        #ifdef EYE_VECTOR
            fragToEye = toEye;
        #endif
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
            fragColor = vertexColor;
        #ifdef LIT
            vec3 N = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            float ndl = dot(N, toSun);
        #ifdef OUTDOORS
            fragLight = vec3(N.y, ndl, dot(N, sideDir));
        #else
            fragLight = vec2(N.y, ndl);
        #endif
        #ifndef PIXEL_NORMAL
            // A matte surface's broad sheen changes slowly enough to work out at the corners.
            vec3 V = normalize(toEye);
            fragSpecular = pow(max(dot(N, normalize(toSun + V)), 0.0), material.x) * material.y;
        #endif
        #ifdef PIXEL_NORMAL
            fragNormal = N;
        #endif
        #ifdef VERTEX_LIGHTS
            fragPointLight = vec3(0.0);
            for (int i = 0; i < POINT_LIGHTS; i++)
            {
                vec3 L;
                float att = pointReach(i, world.xyz, L);
                fragPointLight += pointColor[i].rgb * (max(dot(N, L), 0.0) * att);
            }
        #endif
        #ifdef SHADOW
            // Looking the shadow up a little off the surface, along its normal, keeps lit faces free of acne;
            // the bias grows as the sun grazes the surface.
            vec4 p = lightVP * vec4(world.xyz + N * shadowParams.x, 1.0);
            float bias = shadowParams.y * (1.0 + 2.0 * (1.0 - clamp(ndl, 0.0, 1.0)));
            fragShadow = vec3(p.xy / p.w * 0.5 + 0.5, p.z / p.w * 0.5 + 0.5 - bias);
        #endif
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string LitFragment = Common + """

        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        in vec4 fragColor;
        #ifdef EYE_VECTOR
        in vec3 fragToEye;
        #endif
        uniform vec2 fogRange;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 fogColor;      // the haze looking away from the sun
        uniform vec3 fogSunColor;   // the haze looking towards it
        uniform vec3 fogSunDir;     // the sun's bearing, flat
        #ifdef LIT
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec4 material;   // shininess, highlight strength, glossiness, unused
        in LIGHT_TERMS fragLight;
        // Hemisphere ambient: sky from above, warm bounce from the ground, tinted by the scene's ambient, as a level
        // face's plus so much per unit of the normal's height; faces turned to the sun's side of the sky get its
        // warm glow, those turned away the cool of the far sky.
        uniform vec3 ambientLevel;
        uniform vec3 ambientUp;
        uniform vec3 sideTint;   // added facing the sun, taken away facing from it (warm side, cool shade)
        #ifndef PIXEL_NORMAL
        in float fragSpecular;
        #endif
        #ifdef PIXEL_NORMAL
        in vec3 fragNormal;
        #endif
        #ifdef PIXEL_LIGHTS
        uniform vec3 viewPos;
        #endif
        #ifdef VERTEX_LIGHTS
        in vec3 fragPointLight;
        #endif
        #ifdef SHADOW
        in vec3 fragShadow;
        #ifdef MANUAL_TAPS
        uniform sampler2D shadowMap;
        uniform vec2 shadowTexel;  // 1 / map size, unused
        #else
        uniform sampler2DShadow shadowMap;
        uniform vec2 shadowTexel;  // 1 / map size, the spread of the four filtered taps in map units
        #endif
        #endif
        #endif
        out vec4 finalColor;

        #if defined(SHADOW) && defined(MANUAL_TAPS)
        float sunShadow(vec3 p)
        {
            // Bilinear percentage-closer filtering: four compares weighted by where the point falls between texels.
            float size = 1.0 / shadowTexel.x;
            vec2 st = p.xy * size - 0.5;
            vec2 f = fract(st);
            vec2 base = (floor(st) + 0.5) * shadowTexel.x;
            float s00 = p.z <= texture(shadowMap, base).r ? 1.0 : 0.0;
            float s10 = p.z <= texture(shadowMap, base + vec2(shadowTexel.x, 0.0)).r ? 1.0 : 0.0;
            float s01 = p.z <= texture(shadowMap, base + vec2(0.0, shadowTexel.x)).r ? 1.0 : 0.0;
            float s11 = p.z <= texture(shadowMap, base + shadowTexel.xx).r ? 1.0 : 0.0;
            return mix(mix(s00, s10, f.x), mix(s01, s11, f.x), f.y);
        }
        #endif

        void main()
        {
        #ifdef TEXTURED
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            vec4 albedo = colDiffuse * fragColor;
        #endif
            vec3 color;
        #ifdef LIT
            // Ambient and the sun's diffuse term are linear in the normal, so the corners' terms, interpolated,
            // are what the pixel would work out itself; a face seen from behind (double-sided parts, a camera
            // inside a kerb) is lit from its own side.
            LIGHT_TERMS terms = gl_FrontFacing ? fragLight : -fragLight;
            float ndl = terms.y;
            vec3 ambient = ambientLevel + ambientUp * terms.x;
        #ifdef OUTDOORS
            ambient += sideTint * terms.z;
        #endif
        #ifdef PIXEL_NORMAL
            // Smooth shapes (tree crowns, car bodies) keep their round highlight: it is worked out per pixel.
            vec3 N = normalize(fragNormal);
            if (!gl_FrontFacing) N = -N;
        #endif
            float shadow = 1.0;
        #ifdef SHADOW
        #ifdef MANUAL_TAPS
            shadow = sunShadow(fragShadow);
        #elif SHADOW_TAPS >= 4
            // Each tap of the sampler compares and filters the four texels around it (percentage-closer filtering);
            // four such taps on a turned square give a soft edge about three texels wide with no stair steps.
            vec2 a = vec2(0.72, 0.28) * shadowTexel.y;
            vec2 b = vec2(-a.y, a.x);
            shadow = 0.25 * (texture(shadowMap, fragShadow + vec3(a, 0.0)) + texture(shadowMap, fragShadow - vec3(a, 0.0))
                + texture(shadowMap, fragShadow + vec3(b, 0.0)) + texture(shadowMap, fragShadow - vec3(b, 0.0)));
        #else
            shadow = texture(shadowMap, fragShadow);
        #endif
        #endif
            float diffuse = max(ndl, 0.0) * shadow;
            vec3 lightSum = ambient + sunColor * diffuse;
        #ifdef PIXEL_NORMAL
            vec3 V = normalize(fragToEye);
            vec3 H = normalize(toSun + V);
            float nh = max(dot(N, H), 0.0);
            vec3 specSum = sunColor * (pow(nh, material.x) * material.y * diffuse);
        #else
            vec3 specSum = sunColor * (fragSpecular * diffuse);
        #endif
        #ifdef VERTEX_LIGHTS
            lightSum += fragPointLight;
        #endif
        #ifdef PIXEL_LIGHTS
            // The point lit, from the eye vector the pixel has anyway: three values fewer passed per corner.
            vec3 fragPos = viewPos - fragToEye;
            // A constant count, so the compiler unrolls the loop.
            for (int i = 0; i < POINT_LIGHTS; i++)
            {
                vec3 L;
                float pl = pointReach(i, fragPos, L);
                pl *= max(dot(N, L), 0.0);
                lightSum += pointColor[i].rgb * pl;
                specSum += pointColor[i].rgb * (pow(max(dot(N, normalize(L + V)), 0.0), material.x) * material.z * pl);
            }
        #endif
            color = albedo.rgb * lightSum + specSum;
        #ifdef CLEAR_COAT
            // Clear coat: the sky and horizon reflected at grazing angles, and a second, sharper highlight.
            float fresnel = pow(1.0 - max(dot(N, V), 0.0), 4.0);
            vec3 R = reflect(-V, N);
            vec3 env = R.y > 0.0 ? mix(horizonColor, skyColor, sqrt(R.y)) : mix(horizonColor, groundColor, sqrt(-R.y));
            color = mix(color, env, fresnel * 0.55 + 0.05);
            color += sunColor * (pow(nh, 900.0) * 1.5 * diffuse);
        #endif
            color += emission;
        #else
            color = albedo.rgb + emission;
        #endif
        #ifndef NO_FOG
            // Fog fades to the sky's own horizon haze: warm towards the sun, cooler away from it (as the sky does).
            float dist = length(fragToEye);
        #ifdef OUTDOORS
            float towards = clamp(0.5 - 0.5 * dot(fragToEye, fogSunDir) / max(dist, 1e-3), 0.0, 1.0);
            vec3 haze = mix(fogColor, fogSunColor, towards * towards * towards);
        #else
            vec3 haze = fogColor;
        #endif
            color = mix(color, haze, smoothstep(fogRange.x, fogRange.y, dist));
        #endif
            finalColor = vec4(color, albedo.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// Puts one depth map's texels into another, texel for texel: a quad per square of texels (placed by the matrix),
    /// each pixel writing the depth the source holds at the same texel.
    /// </summary>
    public const string DepthCopyVertex = DepthVertex;

    public const string DepthCopyFragment = """
        #version 330
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            gl_FragDepth = texelFetch(texture0, ivec2(gl_FragCoord.xy), 0).r;
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>
    /// Sky on a full-screen quad, its view ray worked out at the corners: a gradient from the haze on
    /// the horizon (warm towards the low sun, cooler away from it, the same haze the fog fades to) up to the zenith,
    /// the sun's disc and glow, and a few thin streaks of cloud lit from the sun's side. A handful of operations a
    /// pixel and no noise: the noise clouds cost more than the whole lit street under them.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;  // a corner of the screen in clip space, on the far plane
        uniform mat4 invViewProj;
        out vec3 rayDir;
        void main()
        {
            // The view ray at each corner: the far plane's point less the near plane's. Both planes face the camera,
            // so the ray varies linearly across the screen and interpolating it per pixel is exact (up to length).
            vec4 far = invViewProj * vec4(vertexPosition.xy, 1.0, 1.0);
            vec4 near = invViewProj * vec4(vertexPosition.xy, -1.0, 1.0);
            rayDir = far.xyz / far.w - near.xyz / near.w;
            gl_Position = vec4(vertexPosition, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 rayDir;
        uniform vec3 skyTop;
        uniform vec3 hazeAway;   // the horizon looking away from the sun (also the fog)
        uniform vec3 hazeSun;    // the horizon looking towards it
        uniform vec3 groundColor;
        uniform vec3 toSun;
        uniform vec3 sunFlat;    // the sun's bearing, flat
        uniform vec3 sunColor;
        uniform vec2 skyFlags;   // sun disc, clouds
        uniform float time;
        out vec4 finalColor;

        void main()
        {
            vec3 dir = normalize(rayDir);
            float h = dir.y;
            float towards = clamp(0.5 + 0.5 * dot(dir, sunFlat), 0.0, 1.0);
            vec3 haze = mix(hazeAway, hazeSun, towards * towards * towards);
            float s = max(dot(dir, toSun), 0.0);
            vec3 color;
            if (h >= 0.0)
            {
                // The haze thins quickly above the horizon; towards the sun the warm band climbs higher.
                float up = sqrt(h) * (1.15 - 0.45 * towards * towards);
                color = mix(haze, skyTop, clamp(up, 0.0, 1.0));
            }
            else color = mix(haze, groundColor, clamp(-h * 6.0, 0.0, 1.0));
            if (skyFlags.y > 0.5 && h > 0.015)
            {
                // Thin streaks of cloud, flat on a high layer: two waves across each other, faded out near the horizon.
                vec2 uv = dir.xz / (h + 0.12);
                float streak = sin(uv.x * 1.7 + sin(uv.y * 2.3 + time * 0.01) * 1.4) * sin(uv.y * 0.9 - uv.x * 0.35);
                float cloud = smoothstep(0.45, 0.95, streak) * smoothstep(0.015, 0.2, h) * (1.0 - smoothstep(0.45, 0.9, h));
                vec3 cloudColor = mix(haze, vec3(1.0, 0.93, 0.84), 0.45) + sunColor * (towards * towards * 0.22);
                color = mix(color, cloudColor, cloud * 0.55);
            }
            if (skyFlags.x > 0.5)
            {
                // The disc (about a degree and a half across, its rim softened), a tight bright glow and a wide warm one.
                float disc = smoothstep(0.99965, 0.99985, s);
                float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8, s32 = s16 * s16, s64 = s32 * s32;
                color += sunColor * (disc * 2.2 + s64 * 0.55 + s16 * 0.2 + s4 * 0.12);
            }
            finalColor = vec4(color, 1.0);
        }
        """;
}
