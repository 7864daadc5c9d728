using Somnia.Desktop.Host;

namespace Somnia.Tests.Desktop;

public sealed class PrintableTests
{
    [Theory]
    [InlineData("settings.json", "settings.json")]
    [InlineData("Zoë 夢 😴 C:\\x", "Zoë 夢 😴 C:\\x")]
    [InlineData("a\u001b[2Jb", "a\\x1B[2Jb")]
    [InlineData("bell\u0007 del\u007f", "bell\\x07 del\\x7F")]
    [InlineData("c1\u009b31m", "c1\\x9B31m")]
    [InlineData("two\nlines\r", "two\\x0Alines\\x0D")]
    [InlineData("evil\u202Etxt.exe", "evil\\u{202E}txt.exe")]
    [InlineData("zero\u200Bwidth", "zero\\u{200B}width")]
    public void text_from_outside_prints_without_driving_the_terminal(string text, string shown)
    {
        Assert.Equal(shown, Printable.Escape(text));
    }

    [Fact]
    public void a_log_entry_keeps_its_lines_but_not_its_escapes()
    {
        // (A lone surrogate cannot travel through a theory's data.)
        Assert.Equal("lone \\u{D800} half", Printable.Escape("lone \uD800 half"));
        // With keepLines the newline and tab survive, but the escape character is still replaced.
        Assert.Equal("stack:\n\tat X\\x1B[0m", Printable.Escape("stack:\n\tat X\u001b[0m", keepLines: true));
        var sink = new StringWriter();
        // Written raw, this sequence would set the terminal's window title; the sink does the
        // escaping itself.
        new WriterLogSink(sink).Write(Somnia.Engine.Diagnostics.LogLevel.Warning, "key \u001b]0;owned\u0007");
        Assert.Equal("[warning] key \\x1B]0;owned\\x07", sink.ToString().TrimEnd());
    }
}
