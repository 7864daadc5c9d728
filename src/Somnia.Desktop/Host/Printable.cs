using System.Globalization;
using System.Text;

namespace Somnia.Desktop.Host;

/// <summary>
/// Text from outside (a file name, a script token, an environment value) made safe to print in a
/// message: control characters and other invisible code points become \xNN or \u{NNNN}, so a
/// message can never move the cursor, clear the terminal or hide what it quotes.
/// </summary>
public static class Printable
{
    /// <param name="text">The text to show.</param>
    /// <param name="keepLines">Leaves line breaks and tabs as they are (multi-line log entries such as stack traces).</param>
    public static string Escape(string text, bool keepLines = false)
    {
        int i = 0;
        while (i < text.Length && IsPlain(text, i, keepLines)) i++;
        if (i == text.Length) return text;
        var b = new StringBuilder(text.Length + 8);
        b.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                int cp = char.ConvertToUtf32(c, text[i + 1]);
                var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
                if (cat is UnicodeCategory.Format or UnicodeCategory.PrivateUse) b.Append(@"\u{").Append(cp.ToString("X", CultureInfo.InvariantCulture)).Append('}');
                else b.Append(c).Append(text[i + 1]);
                i++;
            }
            else if (IsPlain(text, i, keepLines)) b.Append(c);
            else if (c < 0x100) b.Append(@"\x").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
            else b.Append(@"\u{").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture)).Append('}');
        }
        return b.ToString();
    }

    static bool IsPlain(string text, int i, bool keepLines)
    {
        char c = text[i];
        if (keepLines && c is '\n' or '\t') return true;
        if (char.IsSurrogate(c)) return false;
        return CharUnicodeInfo.GetUnicodeCategory(c) switch
        {
            UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned => false,
            _ => true,
        };
    }
}

