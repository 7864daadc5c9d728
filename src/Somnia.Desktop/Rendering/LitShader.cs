namespace Somnia.Desktop.Rendering;

/// <summary>The plain surface: one directional light with a soft wrap, ambient, emission and distance fog.</summary>
public sealed class LitShader : ShaderKind
{
    public override string Name => Somnia.Engine.Rendering.ShaderKinds.Lit;

    public override string FragmentSource => ShaderSources.FragmentHeader + """
        void main()
        {
            vec4 base = texture(texture0, fragUv) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            // A little wrap keeps the unlit sides pastel rather than dead.
            float ndl = max((dot(n, -lightDirection) + 0.2) / 1.2, 0.0);
            vec3 c = base.rgb * (ambientColor + lightColor * ndl) + emission;
            finalColor = vec4(applyFog(c), base.a);
        }
        """;
}
