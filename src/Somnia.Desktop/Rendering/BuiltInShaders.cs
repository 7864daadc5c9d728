using Somnia.Engine.Rendering;

namespace Somnia.Desktop.Rendering;

/// <summary>The kinds every renderer has, whatever the game brings: lit and unlit.</summary>
public static class BuiltInShaders
{
    /// <summary>The plain surface: one directional light with a soft wrap, ambient, emission and distance fog.</summary>
    public static readonly ShaderKind Lit = new()
    {
        Name = ShaderKinds.Lit,
        FragmentSource = ShaderSources.FragmentHeader + """
            void main()
            {
                vec4 base = texture(texture0, fragUv) * colDiffuse * fragColor;
                vec3 n = normalize(fragNormal);
                // A little wrap keeps the unlit sides pastel rather than dead.
                float ndl = max((dot(n, -lightDirection) + 0.2) / 1.2, 0.0);
                vec3 c = base.rgb * (ambientColor + lightColor * ndl) + emission;
                finalColor = vec4(applyFog(c), base.a);
            }
            """,
    };

    /// <summary>Colour and texture as they are, with fog.</summary>
    public static readonly ShaderKind Unlit = new()
    {
        Name = ShaderKinds.Unlit,
        FragmentSource = ShaderSources.FragmentHeader + """
            void main()
            {
                vec4 base = texture(texture0, fragUv) * colDiffuse * fragColor;
                finalColor = vec4(applyFog(base.rgb + emission), base.a);
            }
            """,
    };

    /// <summary>The built-ins and then <paramref name="content"/>'s kinds (which may replace a built-in).</summary>
    public static ShaderRegistry Registry(RenderContent content)
    {
        var r = new ShaderRegistry(new[] { Lit, Unlit });
        foreach (var k in content.ShaderKinds) r.Register(k);
        return r;
    }
}
