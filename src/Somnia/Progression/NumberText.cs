using Somnia.Engine.UI;

namespace Somnia.Progression;

/// <summary>Decimal texts of small counts, made once: scores and balances are traced on every change.</summary>
internal static class NumberText
{
    public static string Of(int value) => NumberTexts.Of(value);
}
