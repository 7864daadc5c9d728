using System.Globalization;

namespace Somnia.Progression;

/// <summary>Decimal texts of small counts, made once: scores and balances are traced on every change.</summary>
internal static class NumberText
{
    const int Cached = 4096;
    static readonly string?[] texts = new string?[Cached];

    public static string Of(int value)
    {
        if ((uint)value >= Cached) return value.ToString(CultureInfo.InvariantCulture);
        return texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
