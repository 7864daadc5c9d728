/*
 * Multiplies texture, colDiffuse and vertex colour without any lighting; emission is added before
 * the fog, and alpha bypasses both, so fog never changes transparency.
 */
namespace Somnia.Desktop.Rendering;

/// <summary>Colour and texture as they are, with fog.</summary>
public sealed class UnlitShader : ShaderKind
{
    public override string Name => Somnia.Engine.Rendering.ShaderKinds.Unlit;

    public override string FragmentSource => ShaderSources.FragmentHeader + """
        void main()
        {
            vec4 base = texture(texture0, fragUv) * colDiffuse * fragColor;
            finalColor = vec4(applyFog(base.rgb + emission), base.a);
        }
        """;
}
