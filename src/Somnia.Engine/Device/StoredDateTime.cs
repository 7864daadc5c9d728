using System.Globalization;

namespace Somnia.Engine.Device;

/// <summary>
/// The text form of a date-time in the stored settings: the decimal text of a signed 64-bit number whose
/// low 62 bits are ticks and whose top two bits are the kind (00 unspecified, 01 universal, 10 local).
/// Local times are stored as universal ticks (local minus the offset), so they read back correctly after
/// the device changes time zone. With the machine's own offset the number is the one
/// <see cref="DateTime.ToBinary"/> gives, so values written by .NET code elsewhere read back here.
/// </summary>
public static class StoredDateTime
{
    const long TicksMask = 0x3FFF_FFFF_FFFF_FFFF;
    const long TicksCeiling = 0x4000_0000_0000_0000;
    const long KindMask = unchecked((long)0xC000_0000_0000_0000);
    const long KindUniversal = 0x4000_0000_0000_0000;
    const long KindLocal = unchecked((long)0x8000_0000_0000_0000);

    static readonly long MaxOffsetTicks = TimeSpan.FromHours(14).Ticks;
    static readonly long MaxTicks = DateTime.MaxValue.Ticks;

    /// <summary>The stored text of <paramref name="value"/>; a local value is shifted by <paramref name="utcOffset"/>, the device's current offset.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The offset lies beyond ±14 hours.</exception>
    public static string Encode(DateTime value, TimeSpan utcOffset)
    {
        if (!IsPlausibleOffset(utcOffset))
            throw new ArgumentOutOfRangeException(nameof(utcOffset), utcOffset, "An offset from universal time lies within ±14 hours.");

        long number;
        switch (value.Kind)
        {
            case DateTimeKind.Utc:
                number = value.Ticks | KindUniversal;
                break;
            case DateTimeKind.Local:
                long ticks = value.Ticks - utcOffset.Ticks;
                // Just after 0001-01-01 local time, east of Greenwich, the universal ticks go negative.
                if (ticks < 0) ticks += TicksCeiling;
                number = ticks | KindLocal;
                break;
            default:
                number = value.Ticks;
                break;
        }
        return number.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Reads stored text back. A local value comes back in local time with <paramref name="utcOffset"/>, the
    /// device's current offset; unspecified and universal values keep their ticks. False for anything that
    /// is not the decimal text of a 64-bit number (null, empty, spaces, other characters, overflow) or
    /// that holds no valid date-time; this never throws.
    /// </summary>
    public static bool TryDecode(string? text, TimeSpan utcOffset, out DateTime value)
    {
        value = default;
        if (!IsPlausibleOffset(utcOffset) || !TryParseDecimal(text, out long number)) return false;

        long ticks = number & TicksMask;
        switch (number & KindMask)
        {
            case 0:
                if (ticks > MaxTicks) return false;
                value = new DateTime(ticks, DateTimeKind.Unspecified);
                return true;
            case KindUniversal:
                if (ticks > MaxTicks) return false;
                value = new DateTime(ticks, DateTimeKind.Utc);
                return true;
            case KindLocal:
                // Encode wraps negative ticks to just under 2^62; no offset reaches a day.
                if (ticks > TicksCeiling - TimeSpan.TicksPerDay) ticks -= TicksCeiling;
                if (ticks < -TimeSpan.TicksPerDay || ticks > MaxTicks + TimeSpan.TicksPerDay) return false;
                ticks += utcOffset.Ticks;
                // A time stored at the very ends of the calendar and read in another zone stays at that end.
                if (ticks < 0) ticks = 0;
                else if (ticks > MaxTicks) ticks = MaxTicks;
                value = new DateTime(ticks, DateTimeKind.Local);
                return true;
            default:
                // Kind 11 is never written.
                return false;
        }
    }

    static bool IsPlausibleOffset(TimeSpan offset) => offset.Ticks >= -MaxOffsetTicks && offset.Ticks <= MaxOffsetTicks;

    // Only an optional minus sign and ASCII digits: no spaces, plus signs, separators or other digit sets.
    static bool TryParseDecimal(string? text, out long number)
    {
        number = 0;
        if (string.IsNullOrEmpty(text)) return false;
        int start = text[0] == '-' ? 1 : 0;
        if (start == text.Length) return false;
        for (int i = start; i < text.Length; i++)
        {
            if (!char.IsAsciiDigit(text[i])) return false;
        }
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number);
    }
}
