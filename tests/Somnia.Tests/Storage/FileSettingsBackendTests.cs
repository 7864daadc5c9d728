/*
 * Checks that saved settings survive on disk: exact values, the hand-written form, damaged or odd
 * files, failed writes and planted links. Backend builds the file layer and Open puts
 * StoredSettings on top of it, both logging to one sink in memory and reading a clock that stands
 * still. A second Open on the same path reads the file afresh, which is how the tests prove that a
 * save reached the disk. Faults are judged by three things: the values the player gets, the log
 * entries, and the files left in the folder.
 */
using System.Text;
using Somnia.Engine.Device;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Storage;

namespace Somnia.Tests.Storage;

public sealed class FileSettingsBackendTests : IDisposable
{
    /// <summary>
    /// Only named here, not created: some tests need it to be missing, so the others create it
    /// themselves and Dispose checks for it first.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "somnia-settings-" + Guid.NewGuid().ToString("N"));
    readonly MemoryLogSink logged = new();
    /// <summary>
    /// Stands still, so the name of a file set aside is known in advance:
    /// settings.json.damaged-20261223T060000.
    /// </summary>
    readonly ManualClock clock = new(new DateTime(2026, 12, 23, 6, 0, 0));

    string SettingsPath => Path.Combine(folder, "settings.json");

    FileSettingsBackend Backend(string? path = null) => new(path ?? SettingsPath, new Log(logged), clock);

    /// <summary>
    /// Shares the log with the backend, so a count of entries covers loading and saving alike.
    /// </summary>
    StoredSettings Open(string? path = null) => new(Backend(path), new Log(logged));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void every_value_reads_back_exactly_from_the_file()
    {
        // Edge values: negative zero, the smallest and largest floats, and NaN and the infinities,
        // which JSON has no numbers for. 16777217 is one past 2^24 and is already rounded to
        // 16777216 by the compiler.
        float[] floats =
        [
            0.1f, 1f / 3f, -0f, 0f, float.Epsilon, float.MaxValue, float.MinValue, 16777217f,
            float.NaN, float.PositiveInfinity, float.NegativeInfinity,
        ];
        int[] ints = [0, -1, int.MinValue, int.MaxValue];
        // Includes lone surrogates, which are not valid Unicode text and can't be written as UTF-8
        // directly.
        string[] strings =
        [
            "", " ", "two\nlines\r\n", "say \"hi\"", @"back\slash", "tab\there", "nul\0byte",
            "Zoë 夢 😴", "\uD800 lone", "lone \uDC00", "</script>",
        ];
        var settings = Open();
        for (int i = 0; i < floats.Length; i++) settings.SetFloat("f" + i, floats[i]);
        for (int i = 0; i < ints.Length; i++) settings.SetInt("i" + i, ints[i]);
        for (int i = 0; i < strings.Length; i++) settings.SetString("s" + i, strings[i]);
        settings.SetInt("key \"with\"\nodd \uDBFF chars 😴", 5);
        Assert.True(settings.Save());

        var back = Open();

        // Compared by bits, since -0 equals 0 as a number and a lost sign would go unnoticed.
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(back.GetFloat("f" + i)));
        for (int i = 0; i < ints.Length; i++) Assert.Equal(ints[i], back.GetInt("i" + i));
        for (int i = 0; i < strings.Length; i++) Assert.Equal(strings[i], back.GetString("s" + i));
        Assert.Equal(5, back.GetInt("key \"with\"\nodd \uDBFF chars 😴"));
        // The extra 1 is the key with quotes, a newline and a lone surrogate.
        Assert.Equal(floats.Length + ints.Length + strings.Length + 1, back.Count);
        Assert.Empty(logged.Entries);
    }

    [Fact]
    public void any_finite_float_survives_the_file_bit_for_bit()
    {
        // A fixed seed gives the same floats on each run, so a failure can be repeated.
        var random = new Random(1234);
        var written = new Dictionary<string, SettingValue>();
        // NaN and the infinities are skipped without adding a key, so the loop runs on until there
        // are 2000 finite values.
        while (written.Count < 2000)
        {
            float f = BitConverter.Int32BitsToSingle(random.Next(int.MinValue, int.MaxValue));
            if (float.IsFinite(f)) written["f" + written.Count] = SettingValue.FromFloat(f);
        }
        var backend = Backend();

        Assert.True(backend.Save(written));
        var read = backend.Load();

        Assert.Equal(written.Count, read.Count);
        foreach (var (key, value) in written) Assert.Equal(value, read[key]);
    }

    [Fact]
    public void a_file_written_by_hand_in_the_documented_form_is_read()
    {
        // The file starts with a byte order mark, as some editors write, and holds an infinity as
        // text and an escaped é. Reading it must log nothing.
        Directory.CreateDirectory(folder);
        // "AdgB2A==" is the UTF-16LE code units D801 D801: two high surrogates, which JSON text cannot carry.
        File.WriteAllText(SettingsPath, """
            {
              "version": 1,
              "entries": [
                { "key": "COINS", "type": "int", "value": 120 },
                { "key": "Ratio", "type": "float", "value": 0.25 },
                { "key": "Far", "type": "float", "value": "-Infinity" },
                { "key": "TARNU_NEXT_DAILY_REWARD_TIME", "type": "string", "value": "-8584036012854775808" },
                { "key16": "AdgB2A==", "type": "string", "value": "caf\u00e9\n" }
              ]
            }
            """, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var settings = Open();

        Assert.Equal(120, settings.GetInt("COINS"));
        Assert.Equal(0.25f, settings.GetFloat("Ratio"));
        Assert.Equal(float.NegativeInfinity, settings.GetFloat("Far"));
        Assert.Equal("-8584036012854775808", settings.GetString("TARNU_NEXT_DAILY_REWARD_TIME"));
        Assert.Equal("café\n", settings.GetString("\uD801\uD801"));
        Assert.Empty(logged.Entries);
    }

    [Fact]
    public void saving_creates_the_folder_replaces_the_file_and_leaves_no_temporary_behind()
    {
        string nested = Path.Combine(folder, "deep", "er", "settings.json");
        var settings = Open(nested);
        settings.SetInt("COINS", 1);
        Assert.True(settings.Save());
        // The second save meets an existing file, so replacing is tested as well as creating.
        settings.SetInt("COINS", 2);
        Assert.True(settings.Save());

        Assert.Equal(["settings.json"], Directory.GetFiles(Path.GetDirectoryName(nested)!).Select(Path.GetFileName));
        Assert.Equal(2, Open(nested).GetInt("COINS"));
    }

    [Fact]
    public void a_missing_file_is_a_first_run_not_a_fault()
    {
        Assert.Empty(Backend().Load());
        Assert.Empty(logged.Entries);
        // Loading alone must not create the folder; that is left to the first save.
        Assert.False(Directory.Exists(folder));
    }

    /// <summary>
    /// Faults of the file as a whole. The first three are not valid JSON; the last three parse, but
    /// have the wrong shape or version.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", [] },
        { "cut short", Encoding.UTF8.GetBytes("""{ "version": 1, "entries": [ { "key": "COINS", """) },
        { "not JSON", Encoding.UTF8.GetBytes("COINS=100") },
        { "not an object", Encoding.UTF8.GetBytes("[]") },
        { "a later version", Encoding.UTF8.GetBytes("""{ "version": 2, "entries": [] }""") },
        { "no version", Encoding.UTF8.GetBytes("""{ "entries": [] }""") },
    };

    // One bad entry between two good ones, as entry 1.
    public static TheoryData<string, byte[]> BadEntries => new()
    {
        { "unknown type", """{ "key": "A", "type": "bool", "value": true }"""u8.ToArray() },
        { "fractional int", """{ "key": "A", "type": "int", "value": 1.5 }"""u8.ToArray() },
        { "int too big", """{ "key": "A", "type": "int", "value": 2147483648 }"""u8.ToArray() },
        { "string as int", """{ "key": "A", "type": "int", "value": "1" }"""u8.ToArray() },
        { "number as string", """{ "key": "A", "type": "string", "value": 3 }"""u8.ToArray() },
        { "no key", """{ "type": "int", "value": 1 }"""u8.ToArray() },
        { "not an object", "42"u8.ToArray() },
        { "repeated key", """{ "key": "COINS", "type": "int", "value": 2 }"""u8.ToArray() },
        { "bad base64", """{ "key16": "%%", "type": "int", "value": 1 }"""u8.ToArray() },
        { "odd UTF-16", """{ "key16": "QUJD", "type": "int", "value": 1 }"""u8.ToArray() },
        { "invalid UTF-8", [.. "{ \"key\": \"A"u8, 0xFF, .. "\", \"type\": \"int\", \"value\": 1 }"u8] },
    };

    /// <summary>
    /// Entries are numbered from 0, so the bad one in the middle is entry 1. In the repeated key
    /// row the first value stands: COINS stays 7, not 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadEntries))]
    public void one_bad_entry_is_dropped_with_a_warning_and_the_rest_of_the_file_is_kept(string damage, byte[] entry)
    {
        Directory.CreateDirectory(folder);
        // Joined as bytes, because the row with the byte 0xFF is not valid UTF-8 and would be
        // changed by passing through a string.
        byte[] contents = [.. """{ "version": 1, "entries": [ { "key": "COINS", "type": "int", "value": 7 }, """u8, .. entry,
            .. """, { "key": "NAME", "type": "string", "value": "Zoë" } ] }"""u8];
        File.WriteAllBytes(SettingsPath, contents);

        var settings = Open();

        Assert.True(settings.Count == 2, $"{damage}: {settings.Count} entries");
        Assert.Equal(7, settings.GetInt("COINS"));
        Assert.Equal("Zoë", settings.GetString("NAME"));
        var warning = Assert.Single(logged.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("entry 1", warning.Text);
        Assert.Contains(SettingsPath, warning.Text);
        // Loading drops the entry only in memory: the file keeps its bytes, and no copy is set
        // aside.
        Assert.Equal(contents, File.ReadAllBytes(SettingsPath));
        Assert.Empty(Directory.GetFiles(folder, "*.damaged-*"));
    }

    [Fact]
    public void a_file_that_exists_but_cannot_be_read_is_left_in_place_and_never_saved_over()
    {
        // A whole file behind a failing read (a disk error, permissions for a normal user) keeps its bytes.
        Directory.CreateDirectory(folder);
        string other = Path.Combine(folder, "other.json");
        File.WriteAllText(other, """{ "version": 1, "entries": [ { "key": "COINS", "type": "int", "value": 900 } ] }""");
        byte[] before = File.ReadAllBytes(other);
        // The last argument replaces the file read with one that reports a failure, so the test
        // needs no broken disk or permissions.
        var failing = new StoredSettings(new FileSettingsBackend(other, new Log(logged), clock, _ => FileRead.Failed("input/output error")), new Log(logged));
        Assert.Equal(10, failing.GetInt("COINS", 10));
        failing.SetInt("COINS", 11);
        // The file may hold good values that were never seen, 900 coins here, so saving over it is
        // refused.
        Assert.False(failing.Save());
        failing.SetInt("COINS", 12);
        Assert.False(failing.Save());
        Assert.Equal(before, File.ReadAllBytes(other));
        Assert.Empty(Directory.GetFiles(folder, "*.damaged-*"));
        // One error and one warning cover the failed load and both refused saves, so repeated
        // saves don't fill the log.
        Assert.Equal(1, logged.Count(LogLevel.Error));
        Assert.Equal(1, logged.Count(LogLevel.Warning));
        Assert.Contains("left as it is", logged.Entries[^1].Text);
    }

    public static TheoryData<string> SpecialFiles => ["folder", "named pipe", "link to a device", "too large"];

    /// <summary>
    /// Reading such a thing could hang or never end: a named pipe waits for a writer, and /dev/zero
    /// has no end. So it is renamed without being opened for its contents, and the next save writes
    /// a regular file.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public void what_is_not_a_small_regular_file_is_moved_aside_unread_and_play_goes_on(string kind)
    {
        Directory.CreateDirectory(folder);
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(SettingsPath);
                File.WriteAllText(Path.Combine(SettingsPath, "inside"), "x");
                break;
            case "named pipe":
                // Relies on the Unix mkfifo command, as the next case relies on /dev/zero.
                using (var mk = System.Diagnostics.Process.Start("mkfifo", [SettingsPath])) mk.WaitForExit();
                break;
            case "link to a device":
                File.CreateSymbolicLink(SettingsPath, "/dev/zero");
                break;
            case "too large":
                // Sets the length without writing any data, one byte over the limit.
                using (var f = File.Create(SettingsPath)) f.SetLength(FileSettingsBackend.MaxBytes + 1);
                break;
        }

        var settings = Open();

        Assert.Equal(0, settings.Count);
        var warning = Assert.Single(logged.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains($"{SettingsPath} is not usable", warning.Text);
        Assert.Contains("Kept as " + SettingsPath + ".damaged-20261223T060000", warning.Text);
        // Both checks are needed, since File.Exists is false for a folder.
        Assert.False(File.Exists(SettingsPath) || Directory.Exists(SettingsPath), kind);
        settings.SetInt("COINS", 5);
        Assert.True(settings.Save());
        Assert.Equal(5, Open().GetInt("COINS"));
        Assert.Null(new FileInfo(SettingsPath).LinkTarget);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void a_damaged_file_is_kept_aside_and_play_goes_on_with_defaults(string damage, byte[] contents)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(SettingsPath, contents);

        var settings = Open();

        // The name the standing clock leads to.
        string aside = SettingsPath + ".damaged-20261223T060000";
        Assert.Equal(0, settings.Count);
        Assert.Equal(100, settings.GetInt("COINS", 100));
        Assert.False(File.Exists(SettingsPath), damage);
        // The kept copy is byte for byte the damaged file, so its values could still be rescued by
        // hand.
        Assert.Equal(contents, File.ReadAllBytes(aside));
        var warning = Assert.Single(logged.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(SettingsPath, warning.Text);
        Assert.Contains(aside, warning.Text);
        // Worded as the service files' warnings are.
        if (damage is "empty" or "cut short" or "not JSON") Assert.Contains(" is damaged: it is not valid JSON: ", warning.Text);

        // Play goes on: the next save writes a good file beside the kept one.
        settings.SetInt("COINS", 90);
        Assert.True(settings.Save());
        Assert.Equal(90, Open().GetInt("COINS"));
    }

    [Fact]
    public void a_second_damaged_file_in_the_same_second_does_not_overwrite_the_first()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(SettingsPath, "first");
        // Loading is enough to move the damaged file aside, which frees the path for the second
        // one.
        Backend().Load();
        File.WriteAllText(SettingsPath, "second");
        Backend().Load();

        Assert.Equal("first", File.ReadAllText(SettingsPath + ".damaged-20261223T060000"));
        // The clock hasn't moved, so both files get the same time in their names, and the later
        // one takes the suffix -2.
        Assert.Equal("second", File.ReadAllText(SettingsPath + ".damaged-20261223T060000-2"));
    }

    [Fact]
    public void a_file_that_cannot_be_written_is_an_error_and_the_values_wait_in_memory()
    {
        // A plain file where the folder should be: no permission tricks, so this holds when tests run as root.
        Directory.CreateDirectory(folder);
        string blocker = Path.Combine(folder, "saves");
        File.WriteAllText(blocker, "in the way");
        // The path runs through a plain file, so its folder can't be created and the save has to
        // fail.
        string path = Path.Combine(blocker, "settings.json");
        var settings = Open(path);
        settings.SetInt("HIGHSCORE", 77);

        Assert.False(settings.Save());

        var error = Assert.Single(logged.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(path, error.Text);
        // Still dirty after the failure, so the values aren't taken for saved, and the same call
        // succeeds once the blocker is gone.
        Assert.True(settings.IsDirty);
        Assert.Equal(77, settings.GetInt("HIGHSCORE"));

        File.Delete(blocker);
        Assert.True(settings.Save());
        Assert.Equal(77, Open(path).GetInt("HIGHSCORE"));
    }

    [Fact]
    public void a_failed_save_leaves_the_previous_file_whole()
    {
        // A name so long that no temporary file fits beside it: the write fails before the rename.
        Directory.CreateDirectory(folder);
        // The name is 245 characters, within the limit of 255 bytes common on Linux file systems.
        // A temporary suffix such as .0123456789ab.tmp adds 17 and makes 262, which is too long.
        string path = Path.Combine(folder, new string('s', 240) + ".json");
        File.WriteAllText(path, """{ "version": 1, "entries": [ { "key": "COINS", "type": "int", "value": 10 } ] }""");
        var settings = Open(path);
        settings.SetInt("COINS", 20);

        Assert.False(settings.Save());
        Assert.Equal(10, Open(path).GetInt("COINS"));
        Assert.Contains(logged.Entries, e => e.Level == LogLevel.Error && e.Text.Contains(path));
        // Only the old file remains: the failed save left no partial file behind.
        Assert.Single(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void a_save_never_writes_through_a_link_planted_beside_or_in_place_of_the_file()
    {
        Directory.CreateDirectory(folder);
        string victim = Path.Combine(folder, "victim.txt");
        File.WriteAllText(victim, "precious");
        // The names an older game used for its temporary file, and the file itself.
        File.CreateSymbolicLink(SettingsPath + ".tmp", victim);
        var settings = Open();
        settings.SetInt("COINS", 3);
        Assert.True(settings.Save());
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Null(new FileInfo(SettingsPath).LinkTarget);

        File.Delete(SettingsPath);
        // Now the settings path itself is the link. The save must leave a regular file there and
        // the victim's text unchanged.
        File.CreateSymbolicLink(SettingsPath, victim);
        logged.Clear();
        settings = Open();
        settings.SetInt("COINS", 4);
        Assert.True(settings.Save());
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Null(new FileInfo(SettingsPath).LinkTarget);
        Assert.Equal(4, Open().GetInt("COINS"));
    }

    [Fact]
    public void temporary_files_left_by_a_killed_run_are_cleared_by_the_next_save()
    {
        Directory.CreateDirectory(folder);
        // Has the shape of a temporary name, with twelve characters between the settings file's
        // name and .tmp. The next successful save removes it, so interrupted runs don't pile up
        // files.
        string stale = SettingsPath + ".0123456789ab.tmp";
        File.WriteAllText(stale, "half");
        var settings = Open();
        settings.SetInt("COINS", 3);
        Assert.True(settings.Save());
        Assert.Equal(["settings.json"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }
}
