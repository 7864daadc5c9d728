/*
 * Pins down where ShaderVariants.WithDefines puts its lines: GLSL wants #version ahead of any
 * other directive, so defines follow it, or lead when there is none.
 */
using Somnia.Desktop.Rendering;

namespace Somnia.Tests.Desktop;

public class ShaderVariantTests
{
    /// <summary>
    /// A version line without a line break gets one; no names leave the source unchanged.
    /// </summary>
    [Theory]
    [InlineData("#version 330\nvoid main() {}", new[] { "OVERLAY" }, "#version 330\n#define OVERLAY\nvoid main() {}")]
    [InlineData("#version 330\nvoid main() {}", new[] { "A", "B" }, "#version 330\n#define A\n#define B\nvoid main() {}")]
    [InlineData("#version 330", new[] { "A" }, "#version 330\n#define A\n")]
    [InlineData("void main() {}", new[] { "A" }, "#define A\nvoid main() {}")]
    [InlineData("#version 330\nvoid main() {}", new string[0], "#version 330\nvoid main() {}")]
    public void a_variant_defines_its_names_right_after_the_version_line(string source, string[] defines, string expected) =>
        Assert.Equal(expected, ShaderVariants.WithDefines(source, defines));
}
