namespace CamberCity.Desktop.Rendering;

/// <summary>
/// The GLSL 330 programs. One lit program draws every mesh; software GL pays per instruction per pixel, so
/// each branch here earns its keep (no loops beyond the few nearby lights and the shadow taps).
/// </summary>
internal static class Shaders
{
    public const int MaxPointLights = 8;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform float shadowNormalOffset;
        out vec3 fragPos;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragShadow;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragColor = vertexColor;
            // Looking the shadow up a little off the surface, along its normal, keeps lit faces free of acne.
            fragShadow = lightVP * vec4(world.xyz + normalize(fragNormal) * shadowNormalOffset, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The lit fragment program for a fixed number of point and spot lights.</summary>
    public static string LitFragmentFor(int pointLights) => LitFragment.Replace("#version 330", "#version 330\n#define POINT_LIGHTS " + pointLights);

    /// <summary>Light counts with a compiled variant; a frame uses the smallest that holds its lights (unused slots are dark).</summary>
    public static readonly int[] PointLightVariants = [0, 2, 4, 8];

    private const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragShadow;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec4 material;   // glossiness, clear coat, unlit, shadow on
        uniform vec3 emission;
        uniform vec2 shadowTexel; // 1 / map size, depth bias
        #if POINT_LIGHTS > 0
        uniform vec4 pointPos[POINT_LIGHTS];   // xyz, range
        uniform vec4 pointColor[POINT_LIGHTS]; // rgb * intensity, spot cos (or -2 for a point light)
        uniform vec4 pointDir[POINT_LIGHTS];   // spot direction, spot softness
        #endif
        out vec4 finalColor;

        float sunShadow(float ndl)
        {
            vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = shadowTexel.y * (1.0 + 2.0 * (1.0 - ndl));
            float d = p.z - bias;
            // Bilinear percentage-closer filtering: four compares weighted by where the point falls between texels.
            float size = 1.0 / shadowTexel.x;
            vec2 st = p.xy * size - 0.5;
            vec2 f = fract(st);
            vec2 base = (floor(st) + 0.5) * shadowTexel.x;
            float s00 = d <= texture(shadowMap, base).r ? 1.0 : 0.0;
            float s10 = d <= texture(shadowMap, base + vec2(shadowTexel.x, 0.0)).r ? 1.0 : 0.0;
            float s01 = d <= texture(shadowMap, base + vec2(0.0, shadowTexel.x)).r ? 1.0 : 0.0;
            float s11 = d <= texture(shadowMap, base + shadowTexel.xx).r ? 1.0 : 0.0;
            return mix(mix(s00, s10, f.x), mix(s01, s11, f.x), f.y);
        }

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 toEye = viewPos - fragPos;
            float dist = length(toEye);
            vec3 V = toEye / max(dist, 1e-4);
            vec3 color;
            if (material.z > 0.5)
            {
                color = albedo.rgb + emission;
            }
            else
            {
                vec3 N = normalize(fragNormal);
                if (!gl_FrontFacing) N = -N;
                float ndl = dot(N, toSun);
                float shadow = 1.0;
                if (material.w > 0.5 && ndl > 0.0) shadow = sunShadow(ndl);
                float diffuse = max(ndl, 0.0) * shadow;

                // Hemisphere ambient: sky from above, warm bounce from the ground, tinted by the scene's ambient.
                float up = N.y * 0.5 + 0.5;
                vec3 ambient = mix(groundColor, skyColor, up) * 0.55 + ambientColor * 0.45;

                float gloss = material.x;
                vec3 H = normalize(toSun + V);
                float shininess = exp2(gloss * 9.0 + 2.0);
                float specular = pow(max(dot(N, H), 0.0), shininess) * (0.04 + gloss * 0.9) * diffuse;

                vec3 lightSum = ambient + sunColor * diffuse;
                vec3 specSum = sunColor * specular;

                // A constant count, so the compiler unrolls the loop: software GL runs a dynamic loop over uniform
                // arrays many times slower.
                #if POINT_LIGHTS > 0
                for (int i = 0; i < POINT_LIGHTS; i++)
                {
                    vec3 d = pointPos[i].xyz - fragPos;
                    float len = length(d);
                    vec3 L = d / max(len, 1e-4);
                    float att = clamp(1.0 - len / pointPos[i].w, 0.0, 1.0);
                    att *= att;
                    if (pointColor[i].w > -1.5)
                        att *= smoothstep(pointColor[i].w, pointColor[i].w + pointDir[i].w, dot(-L, pointDir[i].xyz));
                    float pl = max(dot(N, L), 0.0) * att;
                    lightSum += pointColor[i].rgb * pl;
                    specSum += pointColor[i].rgb * pow(max(dot(N, normalize(L + V)), 0.0), shininess) * gloss * pl;
                }
                #endif

                color = albedo.rgb * lightSum + specSum;

                if (material.y > 0.5)
                {
                    // Clear coat: the sky and horizon reflected at grazing angles, and a second, sharper highlight.
                    float fresnel = pow(1.0 - max(dot(N, V), 0.0), 4.0);
                    vec3 R = reflect(-V, N);
                    vec3 env = R.y > 0.0 ? mix(horizonColor, skyColor, sqrt(R.y)) : mix(horizonColor, groundColor, sqrt(-R.y));
                    color = mix(color, env, fresnel * 0.55 + 0.05);
                    color += sunColor * pow(max(dot(N, H), 0.0), 900.0) * 1.5 * diffuse;
                }
                color += emission;
            }
            float fog = smoothstep(fogRange.x, fogRange.y, dist);
            color = mix(color, fogColor, fog);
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

    /// <summary>Sky on a full-screen quad: a view ray per pixel from the inverse view-projection.</summary>
    public const string SkyFragment = """
        #version 330
        uniform mat4 invViewProj;
        uniform vec4 viewport;   // x, y, width, height in framebuffer pixels (y from the bottom)
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 groundColor;
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform vec2 skyFlags;   // sun disc, clouds
        uniform float time;
        out vec4 finalColor;

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), f.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), f.x), f.y);
        }

        void main()
        {
            vec2 ndc = (gl_FragCoord.xy - viewport.xy) / viewport.zw * 2.0 - 1.0;
            vec4 far = invViewProj * vec4(ndc, 1.0, 1.0);
            vec4 near = invViewProj * vec4(ndc, -1.0, 1.0);
            vec3 dir = normalize(far.xyz / far.w - near.xyz / near.w);
            float h = dir.y;
            vec3 color;
            if (h >= 0.0) color = mix(skyHorizon, skyTop, pow(h, 0.55));
            else color = mix(skyHorizon, groundColor, clamp(-h * 6.0, 0.0, 1.0));
            float s = max(dot(dir, toSun), 0.0);
            if (skyFlags.x > 0.5)
            {
                color += sunColor * (pow(s, 600.0) * 3.0 + pow(s, 24.0) * 0.25);
            }
            if (skyFlags.y > 0.5 && h > 0.02)
            {
                vec2 uv = dir.xz / (h + 0.08) * 1.6 + vec2(time * 0.004, 0.0);
                float n = noise(uv) * 0.6 + noise(uv * 2.3 + 7.0) * 0.3 + noise(uv * 5.1 + 3.0) * 0.1;
                float cloud = smoothstep(0.55, 0.8, n) * smoothstep(0.02, 0.25, h);
                vec3 cloudColor = mix(skyHorizon * 1.05, vec3(1.0), 0.55) + sunColor * pow(s, 6.0) * 0.25;
                color = mix(color, cloudColor, cloud * 0.75);
            }
            finalColor = vec4(color, 1.0);
        }
        """;
}
