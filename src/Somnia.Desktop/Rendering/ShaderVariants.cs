using System.Text;

namespace Somnia.Desktop.Rendering;

/// <summary>How a program's variant is made from its source: a list of defines, never an edit of the text.</summary>
public static class ShaderVariants
{
    /// <summary>The source with <c>#define</c> lines for <paramref name="defines"/> right after its <c>#version</c> line.</summary>
    public static string WithDefines(string source, IReadOnlyList<string>? defines)
    {
        if (defines is null || defines.Count == 0) return source;
        int at = 0;
        if (source.StartsWith("#version", StringComparison.Ordinal))
        {
            int end = source.IndexOf('\n');
            at = end < 0 ? source.Length : end + 1;
        }
        var sb = new StringBuilder(source.Length + defines.Count * 24);
        sb.Append(source, 0, at);
        if (at > 0 && source[at - 1] != '\n') sb.Append('\n');
        foreach (var d in defines) sb.Append("#define ").Append(d).Append('\n');
        sb.Append(source, at, source.Length - at);
        return sb.ToString();
    }
}
