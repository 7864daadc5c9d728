using Somnia.Engine.Rendering;

namespace Somnia.Presentation;

/// <summary>
/// The night: a sky dome, the water far below and drifting mist, each at three levels of detail. The
/// richest variants sit above the phone's cap of 300 and the middle ones at it. At the plainest level
/// the sky is a gradient with the moon, and the water and mist are left out (the clear colour and the
/// fog stand in for them): a surface that fills the whole view costs too much fill there. They read the scene's global values:
/// "_SunDirection" and "_Directional" (the moon and its light), "_Off" (the stars' drift),
/// "_Foam", "_foamDynamics", "_foamParams" and "_ShadowColor" (the water), plus the palette
/// "_SkyTop" and "_SkyHorizon" that the scene sets.
/// </summary>
public static class NightShaders
{
    /// <summary>The night sky dome (drawn behind everything).</summary>
    public const string Sky = "Sky";

    /// <summary>The water far below, with foam and the sky's reflection.</summary>
    public const string Water = "Water";

    /// <summary>Soft see-through layers (mist, clouds) whose texture drifts in world space.</summary>
    public const string Scroll = "Scroll";

    /// <summary>Levels of the three variants of each kind.</summary>
    public const int High = 400, Medium = 300, Low = 100;

    /// <summary>The one-sample mist: under the phone's level, above the plainest.</summary>
    const int LowMist = 200;

    const string SkyTop = Somnia.Scenes.NightSkyBuilder.SkyTopName, SkyHorizon = Somnia.Scenes.NightSkyBuilder.HorizonName;

    static readonly NamedUniform[] skyGlobals =
    {
        new("_SunDirection", UniformType.Vec4), new("_Directional", UniformType.Vec4), new("_Off", UniformType.Vec4),
        new(SkyTop, UniformType.Vec4), new(SkyHorizon, UniformType.Vec4),
    };

    static readonly NamedUniform[] waterGlobals =
    {
        new("_SunDirection", UniformType.Vec4), new("_Directional", UniformType.Vec4), new("_Off", UniformType.Vec4),
        new(SkyTop, UniformType.Vec4), new(SkyHorizon, UniformType.Vec4),
        new("_Foam", UniformType.Texture), new("_foamDynamics", UniformType.Vec4), new("_foamParams", UniformType.Vec4),
        new("_ShadowColor", UniformType.Vec4),
    };

    static readonly NamedUniform[] starsProperty = { new("_Stars", UniformType.Texture) };

    static readonly NamedUniform[] mistProperties = { new("_WorldScale", UniformType.Float) };

    /// <summary>Every variant of the sky, the water and the mist, for the renderer.</summary>
    public static IReadOnlyList<ShaderKind> Kinds { get; } = new[]
    {
        SkyAt(High), SkyAt(Medium), SkyAt(Low),
        WaterAt(High), WaterAt(Medium), WaterAt(Low),
        // Mist: two samples up to the phone's level, one sample just under it, none at the plainest.
        MistAt(Medium), MistAt(LowMist),
        new ShaderKind { Name = Scroll, Lod = Low, Hidden = true },
    };

    /// <summary>The sky's colour towards a direction: gradient, moon glow, and from Medium up stars and clouds.</summary>
    const string Common = """
        uniform vec4 _SunDirection;
        uniform vec4 _Directional;
        uniform vec4 _Off;
        uniform vec4 _SkyTop;
        uniform vec4 _SkyHorizon;

        vec3 moonDir()
        {
            vec3 s = _SunDirection.xyz;
            return dot(s, s) > 1e-6 ? normalize(s) : vec3(0.0, 0.6, 0.8);
        }

        // Where a direction meets a flat ceiling over the camera: stars and clouds drift on it.
        vec2 skyUv(vec3 d) { return d.xz / (abs(d.y) + 0.3); }

        vec3 skyBase(vec3 d)
        {
            float h = clamp(d.y, 0.0, 1.0);
            vec3 c = mix(_SkyHorizon.rgb, _SkyTop.rgb, sqrt(h));
            float m = max(dot(d, moonDir()), 0.0);
            c += _Directional.rgb * (0.08 * pow(m, 5.0) + 0.22 * pow(m, 60.0));
            return c;
        }

        float moonDisc(vec3 d) { return smoothstep(0.9986, 0.9990, dot(d, moonDir())); }

        """;

    static ShaderKind SkyAt(int level) => new()
    {
        Name = Sky,
        Lod = level,
        Background = true,
        TwoSided = true,
        Globals = skyGlobals,
        MaterialProperties = starsProperty,
        FragmentSource = ShaderSources.FragmentHeader + Common + "uniform sampler2D _Stars;\n" + SkyBody(level),
    };

    static string SkyBody(int level) => level switch
    {
        High => """
                void main()
                {
                    vec3 d = normalize(fragWorld - cameraPosition);
                    vec3 c = skyBase(d);
                    float up = smoothstep(0.0, 0.35, d.y);
                    vec2 uv = skyUv(d);
                    vec3 stars = texture(_Stars, uv * 0.45 + _Off.xy * 0.05).rgb;
                    stars += texture(_Stars, uv * 0.9 + _Off.xy * 0.08 + 0.37).rgb * 0.6;
                    // Stars twinkle at their own pace.
                    float tw = 0.65 + 0.35 * sin(time * 2.3 + texture(texture0, uv * 0.7).a * 40.0);
                    float cloud = texture(texture0, uv * 0.18 + _Off.xy * 0.03 + vec2(time * 0.004, 0.0)).a;
                    cloud = cloud * 0.7 + 0.3 * texture(texture0, uv * 0.43 - vec2(time * 0.006, 0.0)).a * cloud;
                    c += stars * tw * up * (1.0 - cloud);
                    float m = max(dot(d, moonDir()), 0.0);
                    vec3 cloudColor = mix(_SkyTop.rgb * 1.3, _SkyHorizon.rgb * 1.2, 0.5) + _Directional.rgb * 0.25 * pow(m, 8.0);
                    float disc = moonDisc(d);
                    vec3 moon = vec3(1.0, 0.95, 0.82) * (0.85 + 0.15 * texture(texture0, d.xy * 9.0).a);
                    c = mix(c, moon, disc);
                    c = mix(c, cloudColor, cloud * 0.55 * smoothstep(-0.05, 0.25, d.y));
                    finalColor = vec4(c, 1.0);
                }
                """,
        Medium => """
                void main()
                {
                    vec3 d = normalize(fragWorld - cameraPosition);
                    vec3 c = skyBase(d);
                    vec2 uv = skyUv(d);
                    float cloud = texture(texture0, uv * 0.18 + _Off.xy * 0.03 + vec2(time * 0.004, 0.0)).a;
                    c += texture(_Stars, uv * 0.45 + _Off.xy * 0.05).rgb * smoothstep(0.0, 0.35, d.y) * (1.0 - cloud);
                    c = mix(c, vec3(1.0, 0.95, 0.82), moonDisc(d));
                    c = mix(c, mix(_SkyTop.rgb, _SkyHorizon.rgb, 0.5) * 1.25, cloud * 0.5 * smoothstep(-0.05, 0.25, d.y));
                    finalColor = vec4(c, 1.0);
                }
                """,
        _ => """
                void main()
                {
                    vec3 d = normalize(fragWorld - cameraPosition);
                    finalColor = vec4(mix(skyBase(d), vec3(1.0, 0.95, 0.82), moonDisc(d)), 1.0);
                }
                """,
    };

    static ShaderKind WaterAt(int level) => new()
    {
        Name = Water,
        Lod = level,
        Hidden = level == Low,
        Globals = waterGlobals,
        MaterialProperties = starsProperty,
        FragmentSource = level == Low ? "" : ShaderSources.FragmentHeader + Common + WaterInputs + WaterBody(level),
    };

    // Three texture reads a pixel at most: the water covers the whole view, so its fill is the
    // night's whole cost.
    const string WaterInputs = """
            uniform sampler2D _Stars;
            uniform sampler2D _Foam;
            uniform vec4 _foamDynamics;
            uniform vec4 _foamParams;
            uniform vec4 _ShadowColor;

            // The far water melts into the horizon haze, more so where it is seen edge-on.
            vec3 haze(vec3 c, float dist, vec3 v)
            {
                float f = smoothstep(110.0, 420.0, dist) * 0.85 + 0.15 * (1.0 - smoothstep(0.0, 0.5, -v.y));
                return mix(c, _SkyHorizon.rgb, clamp(f, 0.0, 1.0));
            }

            // Slow patches of swell, where the foam gathers.
            float swell(vec2 p) { return texture(texture0, p * 0.006 + vec2(_foamParams.y * 0.002, 0.0)).a; }

            // Foam laced over the patches; thickness, noise and scale come from the water's settings.
            float foam(vec2 p, float patch)
            {
                vec2 uv = p * 0.006 * max(_foamDynamics.z, 0.01) + (patch - 0.5) * _foamDynamics.y * 0.3;
                float f = texture(_Foam, uv + vec2(_foamParams.x * 0.006, _foamParams.y * 0.004)).r;
                return smoothstep(0.35, 0.9, f) * smoothstep(0.45, 0.8, patch) * clamp(_foamDynamics.x / 100.0, 0.0, 1.0);
            }

            """;

    static string WaterBody(int level) => level switch
    {
        High => """
                void main()
                {
                    vec3 v = normalize(fragWorld - cameraPosition);
                    float dist = distance(fragWorld, cameraPosition);
                    vec2 p = fragWorld.xz;
                    float t = _foamParams.x;
                    float patch = swell(p);
                    // Gentle swell: two long waves, and ripples that the patches bend.
                    vec2 g = vec2(cos(p.x * 0.11 + t * 0.7), cos(p.y * 0.13 - t * 0.6)) * 0.6
                           + vec2(sin(p.y * 0.31 + t * 1.3 + patch * 6.0), sin(p.x * 0.27 - t * 1.1 + patch * 6.0)) * 0.35;
                    vec3 n = normalize(vec3(g.x * 0.09, 1.0, g.y * 0.09));
                    vec3 r = reflect(v, n);
                    r.y = abs(r.y);
                    vec3 sky = skyBase(r) + texture(_Stars, skyUv(r) * 0.45 + _Off.xy * 0.05).rgb
                        * (1.1 + 0.5 * sin(time * 2.1 + patch * 30.0));
                    float m = max(dot(r, moonDir()), 0.0);
                    sky += _Directional.rgb * (pow(m, 400.0) * 2.5);
                    float fres = mix(0.55, 1.0, pow(1.0 - max(dot(-v, n), 0.0), 3.0));
                    vec3 c = mix(colDiffuse.rgb * (0.75 + 0.5 * patch), sky, fres);
                    c = mix(c, _ShadowColor.rgb, _ShadowColor.a * clamp(0.5 - 0.3 * (g.x + g.y), 0.0, 1.0));
                    c = mix(c, vec3(0.55, 0.6, 0.8) + _Directional.rgb * 0.3, foam(p, patch) * 0.09);
                    finalColor = vec4(haze(c, dist, v), 1.0);
                }
                """,
        _ => """
                void main()
                {
                    vec3 v = normalize(fragWorld - cameraPosition);
                    float dist = distance(fragWorld, cameraPosition);
                    vec2 p = fragWorld.xz;
                    float t = _foamParams.x;
                    float patch = swell(p);
                    vec2 g = vec2(cos(p.x * 0.11 + t * 0.7), cos(p.y * 0.13 - t * 0.6)) * 0.6;
                    vec3 r = reflect(v, normalize(vec3(g.x * 0.09, 1.0, g.y * 0.09)));
                    r.y = abs(r.y);
                    vec3 sky = skyBase(r) + texture(_Stars, skyUv(r) * 0.45 + _Off.xy * 0.05).rgb * 1.2;
                    float fres = mix(0.55, 1.0, pow(1.0 + v.y, 3.0));
                    vec3 c = mix(colDiffuse.rgb * (0.75 + 0.5 * patch), sky, fres);
                    c = mix(c, _ShadowColor.rgb, _ShadowColor.a * clamp(0.5 - 0.3 * (g.x + g.y), 0.0, 1.0));
                    c = mix(c, vec3(0.55, 0.6, 0.8) + _Directional.rgb * 0.3, foam(p, patch) * 0.09);
                    finalColor = vec4(haze(c, dist, v), 1.0);
                }
                """,
    };

    static ShaderKind MistAt(int level) => new()
    {
        Name = Scroll,
        Lod = level,
        TwoSided = true,
        Globals = skyGlobals,
        MaterialProperties = mistProperties,
        FragmentSource = ShaderSources.FragmentHeader + Common + MistInputs + MistBody(level),
    };

    // Texture coordinates come from the world, so the layer can follow the camera while its
    // pattern stays put and only drifts by the material's offset.
    const string MistInputs = """
            uniform vec4 texST;
            uniform float _WorldScale;

            vec2 mistUv() { return fragWorld.xz * max(_WorldScale, 1e-4) * texST.xy + texST.zw; }

            float mistFade(float dist) { return smoothstep(8.0, 30.0, dist) * (1.0 - smoothstep(160.0, 320.0, dist)); }

            """;

    static string MistBody(int level) => level switch
    {
        Medium => """
                void main()
                {
                    vec2 uv = mistUv();
                    float a = texture(texture0, uv).a;
                    a *= 0.55 + 0.45 * texture(texture0, uv * 2.3 + texST.zw * 0.5 + 0.21).a;
                    float dist = distance(fragWorld, cameraPosition);
                    vec3 c = colDiffuse.rgb + _Directional.rgb * 0.15 * a;
                    finalColor = vec4(c, a * colDiffuse.a * mistFade(dist));
                }
                """,
        _ => """
                void main()
                {
                    float a = texture(texture0, mistUv()).a;
                    finalColor = vec4(colDiffuse.rgb, a * colDiffuse.a * mistFade(distance(fragWorld, cameraPosition)));
                }
                """,
    };
}
