using System.Globalization;

namespace Somnia.Engine.UI;

/// <summary>Decimal texts of small counts, made once per process: labels showing scores and balances never build one in play.</summary>
public static class NumberTexts
{
    const int Cached = 4096;
    static readonly string[] texts = Fill();

    static string[] Fill()
    {
        var t = new string[Cached];
        for (int i = 0; i < Cached; i++) t[i] = i.ToString(CultureInfo.InvariantCulture);
        return t;
    }

    /// <summary>The invariant text of <paramref name="value"/>, cached for small non-negative values so labels allocate nothing.</summary>
    public static string Of(int value) => (uint)value < Cached ? texts[value] : value.ToString(CultureInfo.InvariantCulture);
}
