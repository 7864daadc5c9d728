using System.Globalization;
using System.Text;

namespace Somnia.Platform.Services;

/// <summary>
/// Text from a server, made fit for the log, the trace and an alert: one line (line breaks become
/// spaces, so no forged log line can start), control and format characters shown as escapes (no
/// terminal sequence reaches a terminal), and at most <see cref="MaxLength"/> characters.
/// </summary>
public static class ServerText
{
    public const int MaxLength = 200;

    public static string Clean(string? text, int maxLength = MaxLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var b = new StringBuilder(System.Math.Min(text.Length, maxLength) + 16);
        bool space = false;
        int i = 0;
        for (; i < text.Length && b.Length < maxLength; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                b.Append(c).Append(text[++i]);
                space = false;
                continue;
            }
            if (c is '\n' or '\r' or '\t' or ' ' or '\u2028' or '\u2029' or '\u0085')
            {
                if (!space && b.Length > 0) b.Append(' ');
                space = true;
                continue;
            }
            space = false;
            var category = CharUnicodeInfo.GetUnicodeCategory(c);
            if (char.IsSurrogate(c) || category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.PrivateUse)
                b.Append(c < 0x100 ? @"\x" + ((int)c).ToString("X2", CultureInfo.InvariantCulture) : @"\u{" + ((int)c).ToString("X4", CultureInfo.InvariantCulture) + "}");
            else b.Append(c);
        }
        string clean = b.ToString();
        if (clean.Length > maxLength) clean = clean[..maxLength];
        clean = clean.TrimEnd();
        for (; i < text.Length; i++)
            if (!char.IsWhiteSpace(text[i])) return clean + "…";
        return clean;
    }
}
