/*
 * Checks the text form of a DateTime, a signed 64-bit number in decimal that carries ticks and
 * kind together. Encode takes a value and a zone offset; TryDecode takes the text and an offset,
 * which may differ from the first. Only local times depend on the offset: they are stored as
 * universal ticks and shifted back on reading. The tests compare with the platform's ToBinary and
 * FromBinary, then with fixed numbers that do not depend on the machine's zone, then with text
 * that must be refused.
 */
using System.Globalization;
using Somnia.Engine.Device;

namespace Somnia.Tests.Device;

public class StoredDateTimeTests
{
    static readonly TimeSpan Kolkata = new(5, 30, 0);
    static readonly TimeSpan Pacific = TimeSpan.FromHours(-8);
    static readonly DateTime Dawn = new(2026, 12, 23, 6, 0, 0, DateTimeKind.Local);

    static DateTime Decode(string text, TimeSpan offset)
    {
        Assert.True(StoredDateTime.TryDecode(text, offset, out var value), $"\"{text}\" should decode");
        return value;
    }

    /// <summary>
    /// January and July fall on either side of a daylight saving change where the machine's zone
    /// has one. The 1999 value is the last tick before midnight, so losing anything below a
    /// millisecond would show.
    /// </summary>
    public static TheoryData<DateTime> MachineTimes => new()
    {
        new DateTime(2026, 1, 15, 12, 0, 0, DateTimeKind.Local),
        new DateTime(2026, 7, 15, 12, 0, 0, DateTimeKind.Local),
        new DateTime(1999, 12, 31, 23, 59, 59, 999, DateTimeKind.Local).AddTicks(9999),
        new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Local),
        new DateTime(2026, 12, 23, 6, 0, 0, DateTimeKind.Unspecified),
        new DateTime(2026, 12, 23, 6, 0, 0, DateTimeKind.Utc),
        DateTime.MinValue,
        DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc),
    };

    [Theory]
    [MemberData(nameof(MachineTimes))]
    public void with_the_machines_own_offset_the_text_is_the_number_dotnet_writes(DateTime value)
    {
        // ToBinary uses the machine's zone for local values, so the texts can match only when
        // Encode is given the offset in force at that very time.
        var offset = TimeZoneInfo.Local.GetUtcOffset(value);
        string text = StoredDateTime.Encode(value, offset);

        Assert.Equal(value.ToBinary().ToString(CultureInfo.InvariantCulture), text);
        var decoded = Decode(text, offset);
        var expected = DateTime.FromBinary(long.Parse(text, CultureInfo.InvariantCulture));
        // DateTime equality ignores the kind, so ticks and kind are compared separately.
        Assert.Equal(expected.Ticks, decoded.Ticks);
        Assert.Equal(expected.Kind, decoded.Kind);
        Assert.Equal(value.Ticks, decoded.Ticks);
    }

    // Worked out by hand: 2026-12-23 06:00 is 639336024000000000 ticks; universal ticks | 1 << 63, as a signed number.
    [Theory]
    [InlineData(5.5, "-8584036210854775808")]
    [InlineData(-8.0, "-8584035724854775808")]
    [InlineData(0.0, "-8584036012854775808")]
    public void a_local_time_is_stored_as_universal_ticks_with_the_local_kind(double offsetHours, string expected)
    {
        var offset = TimeSpan.FromHours(offsetHours);

        // For 5.5 hours, 198000000000 ticks come off 639336024000000000, leaving
        // 639335826000000000; setting the top bit subtracts 2^63 and gives -8584036210854775808.
        // At -8 hours the offset is added instead.
        Assert.Equal(expected, StoredDateTime.Encode(Dawn, offset));
        var back = Decode(expected, offset);
        Assert.Equal(Dawn, back);
        Assert.Equal(DateTimeKind.Local, back.Kind);
    }

    [Fact]
    public void a_local_time_read_after_a_time_zone_change_shows_the_same_instant_in_the_new_zone()
    {
        string text = StoredDateTime.Encode(Dawn, Kolkata);

        // 06:00 at +5:30 is 00:30 universal, and eight hours before that is 16:30 on the previous
        // day.
        Assert.Equal(new DateTime(2026, 12, 23, 0, 30, 0), Decode(text, TimeSpan.Zero));
        Assert.Equal(new DateTime(2026, 12, 22, 16, 30, 0), Decode(text, Pacific));
    }

    [Fact]
    public void unspecified_and_universal_times_keep_their_ticks_whatever_the_offset()
    {
        var unspecified = DateTime.SpecifyKind(Dawn, DateTimeKind.Unspecified);
        var universal = DateTime.SpecifyKind(Dawn, DateTimeKind.Utc);

        Assert.Equal("639336024000000000", StoredDateTime.Encode(unspecified, Kolkata));
        // The universal kind is bit 62, so the text is 639336024000000000 + 4611686018427387904.
        // No offset is applied.
        Assert.Equal("5251022042427387904", StoredDateTime.Encode(universal, Pacific));
        foreach (var offset in new[] { Kolkata, Pacific })
        {
            var u = Decode("639336024000000000", offset);
            Assert.Equal((Dawn.Ticks, DateTimeKind.Unspecified), (u.Ticks, u.Kind));
            var z = Decode("5251022042427387904", offset);
            Assert.Equal((Dawn.Ticks, DateTimeKind.Utc), (z.Ticks, z.Kind));
        }
    }

    [Fact]
    public void the_ends_of_the_calendar_survive_offsets_that_push_them_past_the_range()
    {
        var first = DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Local);
        var last = DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Local);

        // Negative universal ticks wrap by 2^62; universal ticks past the maximum are stored as they are.
        string firstText = StoredDateTime.Encode(first, Kolkata);
        string lastText = StoredDateTime.Encode(last, Pacific);
        // Zero ticks less 5.5 hours is -198000000000; adding 2^62 gives 4611685820427387904, and
        // the top bit makes it this number.
        Assert.Equal("-4611686216427387904", firstText);
        // Eight hours past the last tick is 3155379263999999999, which still fits below bit 62, so
        // only the top bit is added.
        Assert.Equal("-6067992772854775809", lastText);
        Assert.Equal(first, Decode(firstText, Kolkata));
        Assert.Equal(last, Decode(lastText, Pacific));

        // Read in a zone that would carry them off the calendar, they stay at its end.
        Assert.Equal(DateTime.MinValue.Ticks, Decode(firstText, Pacific).Ticks);
        Assert.Equal(DateTime.MaxValue.Ticks, Decode(lastText, Kolkata).Ticks);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData(" 639336024000000000")]
    [InlineData("639336024000000000 ")]
    [InlineData("12a")]
    [InlineData("+12")]
    [InlineData("-")]
    [InlineData("--12")]
    [InlineData("1.0")]
    [InlineData("1e5")]
    [InlineData("1,000")]
    [InlineData("0x10")]
    [InlineData("\u0663")] // an Arabic-Indic digit three
    [InlineData("9223372036854775808")] // one past long.MaxValue
    [InlineData("-9223372036854775809")]
    [InlineData("3155378976000000000")] // unspecified, one tick past the calendar
    [InlineData("7767064994427387904")] // universal, one tick past the calendar
    [InlineData("-5223372036854775808")] // local, universal ticks far outside the calendar
    [InlineData("-1")] // kind bits 11, never written
    public void text_that_is_not_a_stored_date_time_is_refused_without_throwing(string? text)
    {
        // Refusal has two sides: the result is false and the out value is the default, so no
        // half-parsed time reaches the caller.
        Assert.False(StoredDateTime.TryDecode(text, Kolkata, out var value));
        Assert.Equal(default, value);
    }

    [Fact]
    public void offsets_beyond_fourteen_hours_are_refused()
    {
        var tooFar = TimeSpan.FromHours(15);

        Assert.Throws<ArgumentOutOfRangeException>(() => StoredDateTime.Encode(Dawn, tooFar));
        // Encode throws on a bad offset, while TryDecode reports it as false, even though this
        // text is valid with an accepted offset.
        Assert.False(StoredDateTime.TryDecode("-8584036012854775808", -tooFar, out _));
        // Fourteen hours itself is allowed: 20:00 at +14 is 06:00 universal, hence the same text
        // as dawn at offset zero.
        Assert.Equal("-8584036012854775808", StoredDateTime.Encode(Dawn.AddHours(14), TimeSpan.FromHours(14)));
    }
}
