/*
 * Turns the command line into one run and its exit code. Main and the public Run both lead to
 * Start, which either hands the reading of the arguments to the window host as a callback, while
 * the window is already opening, or reads them first and then picks the headless or the window
 * host. Read is the one place where the line is judged: it yields an exit code, or the options
 * with the parsed script. The nested Cli declares the options and their parsers, which report bad
 * text as parse errors, so its values may be taken only once Read has found no errors.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Somnia.Desktop.Host;
using Somnia.Presentation;

namespace Somnia.Desktop;

/// <summary>The <c>somnia</c> command: reads the command line and starts the window or the headless host.</summary>
public static class Program
{
    /// <summary>Columns of the help text: it wraps there, also when written to a file or a pipe.</summary>
    public const int HelpWidth = 100;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error, openEarly: true);

    /// <summary>Runs the command; the exit code is 0 on success, 1 when the run failed, 2 for a bad command line or script.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => Run(args, stdout, stderr, openEarly: false);

    static int Run(string[] args, TextWriter stdout, TextWriter stderr, bool openEarly)
    {
        // Start returns from many places and can throw, so the release sits around the whole of it
        // and is reached whichever way the run ends.
        try { return Start(args, stdout, stderr, openEarly); }
        // The display check's connection, when no window took it over.
        finally { DisplayCheck.Release(); }
    }

    // Only the process's own command opens its window while the command line is read and compiles
    // the game's code ahead: a caller in the same process (the tests) keeps the window library out
    // of its threads, and out of its assemblies, until a run needs it.
    static int Start(string[] args, TextWriter stdout, TextWriter stderr, bool openEarly)
    {
        // With openEarly false the arguments are not even scanned, and neither the tunes' delay
        // nor the code warming is set off.
        bool early = openEarly && MayOpenWindowEarly(args);
        if (early)
        {
            // The tunes wait for the first frame (the window asks for them then), and the game's
            // code is compiled meanwhile.
            Somnia.Content.GameAudio.RenderTunesLater();
            CodeWarmer.Start();
        }
        // A guess before the command line is read: a window run asks for its display meanwhile.
        var preload = Array.IndexOf(args, "--headless") < 0 ? WindowHost.Preload() : null;
        // A null preload falls through to the ordinary path below, where the line is read before
        // any host starts.
        if (early && preload is not null)
        {
            // Read is passed on uncalled, so that the host can run it while the window opens. The
            // second callback serves a line that turns out to be headless after all. No options
            // exist yet at this point, which is why --no-vsync is looked up in the raw arguments.
            return WindowHost.RunOpeningEarly(preload, () => Read(args, stdout, stderr), (options, script) => HeadlessHost.Run(options, script, stderr),
                stderr, Array.IndexOf(args, "--no-vsync") >= 0);
        }
        // From here on the line is read first, so help or a refusal returns before a host is run.
        var line = Read(args, stdout, stderr);
        // The pattern matches any code that is present, 0 included: help and version end here just
        // as a refusal with 2 does.
        if (line.Exit is int code) return code;
        // Read fills the options whenever it leaves Exit null, so they cannot be null after the
        // check above.
        var run = line.Options!;
        if (run.Headless) return HeadlessHost.Run(run, line.Script, stderr);
        // The preload goes along, so that the window host can take up what was begun before the
        // reading.
        return WindowHost.Run(run, line.Script, stderr, preload);
    }

    /// <summary>
    /// Whether a run may open its window before its command line is read: none that asks for help,
    /// the version, the icons or no window at all. The command line still decides; a window opened
    /// for a run that turns out to need none is closed unseen.
    /// </summary>
    internal static bool MayOpenWindowEarly(IReadOnlyList<string> args)
    {
        // The words are compared as typed, without regard to their place: "--scene --help" also
        // answers false, which costs only the early start. The prefix test is there for joined
        // forms such as "--headless=true", which the exact list would let through.
        foreach (var a in args)
            if (a is "--headless" or "--help" or "-h" or "-?" or "/?" or "/h" or "--version" or "--write-icons" || a.StartsWith("--headless", StringComparison.Ordinal))
                return false;
        return true;
    }

    /// <summary>Reads the command line: what it asks for, or the exit code of one that ends here (help, version, a refusal).</summary>
    static CommandLineRead Read(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var cli = new Cli();
        var result = cli.Command.Parse(args);
        // Help is looked for before the errors, so a line that resolves to help prints it and ends
        // with 0 instead of being refused.
        if (result.Action is HelpAction)
        {
            // The library writes to the console unless told otherwise; the configuration sends the
            // help to the caller's writers, where the keys and files then follow it.
            result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
            WriteKeysAndFiles(stdout, DataPaths.ForUser());
            return CommandLineRead.Ends(0);
        }
        // This must come before any value is read. A parser that refuses its text returns null,
        // the same as for an option not given: without this check "--frames abc" would run as if
        // no limit had been asked for. Only the first error is reported.
        if (result.Errors.Count > 0) return CommandLineRead.Ends(Usage.Refuse(stderr, result.Errors[0].Message));
        // Asked for together with --version, the icons win, and the exit code is whatever the
        // writing returns.
        if (result.GetValue(cli.WriteIcons) is { } iconFolder) return CommandLineRead.Ends(IconFiles.Write(iconFolder, stdout, stderr));
        if (result.GetValue(cli.Version))
        {
            stdout.WriteLine("somnia " + Somnia.Services.AppInfo.GameVersion);
            return CommandLineRead.Ends(0);
        }
        var options = cli.Read(result);
        // The parsers above judge one option at a time; this asks the filled options as a whole,
        // and null means that nothing stands against the run.
        if (options.Problem() is { } bad)
        {
            stderr.WriteLine("somnia: " + Printable.Escape(bad));
            return CommandLineRead.Ends(2);
        }

        // Stays null without --script, and the hosts receive that null as it is.
        List<ScriptAction>? script = null;
        if (options.ScriptFile is not null)
        {
            // Only a ScriptException becomes exit code 2; any other exception leaves through Run,
            // past its finally.
            try { script = ScriptParser.ParseFile(options.ScriptFile); }
            catch (ScriptException e)
            {
                stderr.WriteLine(e.Line == 0 ? "script: " + e.Reason : e.Message);
                return CommandLineRead.Ends(2);
            }
        }
        return new CommandLineRead(null, options, script);
    }

    /// <summary>The help's last part: the keys of the window and where the player's files are kept.</summary>
    static void WriteKeysAndFiles(TextWriter w, DataPaths paths)
    {
        // These lines are written directly and not by the help action, so HelpWidth does not wrap
        // them: keep new ones within it by hand.
        w.WriteLine("Keys:");
        w.WriteLine("  Space, Enter, click  Tap: swing the bridges, stop or raise the next beam");
        w.WriteLine("  Escape               Close what is on top; in the game, ask to exit");
        w.WriteLine("  P                    Pause and resume");
        w.WriteLine("  F9                   The autopilot plays for you, or stops");
        w.WriteLine("  F11                  Fullscreen on and off");
        w.WriteLine();
        w.WriteLine("Files (--data-dir DIR keeps them all under DIR):");
        w.WriteLine("  settings             " + Home(paths.SettingsFile));
        w.WriteLine("  log and the rest     " + Home(paths.StateFolder) + Path.DirectorySeparatorChar);
        w.WriteLine("  shared pictures      " + Home(paths.PicturesFolder) + Path.DirectorySeparatorChar);
    }

    /// <summary>
    /// Shortens a path below HOME to start with "~", and escapes it for printing. With HOME as
    /// "/home/me/", "/home/me/.config/a" becomes "~/.config/a".
    /// </summary>
    static string Home(string path)
    {
        // Trimming lets one slash be added back below whichever way HOME was written. A HOME of
        // "/" becomes empty, and the path is then shown in full.
        var home = Environment.GetEnvironmentVariable("HOME")?.TrimEnd('/');
        // Comparing with the slash included keeps a neighbour such as "/home/me2/a" from being
        // taken for a path inside "/home/me".
        if (string.IsNullOrEmpty(home) || !path.StartsWith(home + "/", StringComparison.Ordinal)) return Printable.Escape(path);
        return "~" + Printable.Escape(path[home.Length..]);
    }

    /// <summary>The options and their parsing.</summary>
    sealed class Cli
    {
        public readonly Command Command = new("somnia", "Somnia: a sleepwalker crosses floating beams into the night sky; tap to keep the path whole.");
        /// <summary>
        /// The options that take a value have nullable types, so null means not given and stays
        /// distinct from a real zero such as "--seed 0". The plain switches read as false when
        /// absent.
        /// </summary>
        readonly Option<string?> scene = new("--scene") { Description = "Open this scene instead of the first one (e.g. Showroom, Main)", HelpName = "NAME" };
        readonly Option<int?> seed = new("--seed") { Description = "Seed of the random draws (headless default: 12345)", HelpName = "N", CustomParser = ParseSeed };
        readonly Option<string?> dataDir = new("--data-dir") { Description = "Keep settings, log and all other files under DIR instead of the XDG folders", HelpName = "DIR" };
        readonly Option<(int W, int H)?> size = new("--size") { Description = "Window size in pixels (default: 9:16, fitting the screen, at most 540x960)", HelpName = "WxH", CustomParser = ParseSize };
        readonly Option<bool> fullscreen = new("--fullscreen") { Description = "Start in fullscreen (F11 toggles)" };
        readonly Option<bool> mute = new("--mute") { Description = "No sound" };
        readonly Option<bool> noVideos = new("--no-videos") { Description = "Make no rewarded video available (continue and coin videos are not offered)" };
        readonly Option<GameSettings.GraphicsMode?> quality = new("--quality") { Description = "Graphics quality, kept for later runs: auto (the graphics level of the device), high, medium (the world drawn smaller and scaled up) or low (plain shaders and the world drawn smaller, no anti-aliasing or image effects)", HelpName = "MODE", CustomParser = ParseQuality };
        readonly Option<bool> debug = new("--debug") { Description = "Free-fly camera and frame figures" };
        readonly Option<bool> noVsync = new("--no-vsync") { Description = "Draw frames as fast as they come (no vsync, no frame cap), to time a window run" };
        readonly Option<bool> headless = new("--headless") { Description = "Run without a window, sound or GPU (automation, tests, replays)" };
        readonly Option<long?> frames = new("--frames") { Description = "End the run after N frames", HelpName = "N", CustomParser = ParseFrames };
        readonly Option<float?> dt = new("--dt") { Description = "Fixed frame time in seconds (headless default: 1/60)", HelpName = "S", CustomParser = ParseDt };
        readonly Option<string?> script = new("--script") { Description = "Run the automation script FILE (grammar, events and names: docs/automation.md)", HelpName = "FILE" };
        readonly Option<string?> trace = new("--trace") { Description = "Write a JSON Lines trace of the run to FILE", HelpName = "FILE" };
        readonly Option<Uri?> uploadUrl = new("--upload-url") { Description = "Upload shared GIFs to this http(s) endpoint of the hosting service's upload API (default: none, GIFs are filed in the pictures folder)", HelpName = "URL", CustomParser = ParseUploadUrl };
        readonly Option<string?> screenshot = new("--screenshot") { Description = "Save the last drawn frame as a PNG in FILE when the run ends", HelpName = "FILE" };
        readonly Option<bool> verbose = new("--verbose") { Description = "Show the log's info lines on the terminal too (the log file keeps them all)" };
        public readonly Option<bool> Version = new("--version") { Description = "Print the version and exit" };
        // For the release's build: the icon theme's PNG files, painted by the game.
        public readonly Option<string?> WriteIcons = new("--write-icons") { Description = "Write the icon as DIR/NxN/apps/somnia.png and exit", HelpName = "DIR", Hidden = true };

        public Cli()
        {
            // Command is a plain command and not the library's root command, so help and version
            // have to be added by hand.
            Command.Options.Add(new HelpOption { Action = new HelpAction { MaxWidth = HelpWidth } });
            Command.Options.Add(Version);
            Command.Options.Add(WriteIcons);
            // A new option needs its field, a place in this array to be recognised, and a line in
            // Read to reach the host.
            foreach (var o in new Option[] { scene, seed, dataDir, size, fullscreen, mute, noVideos, quality, debug, verbose, noVsync, headless, frames, dt, script, trace, screenshot, uploadUrl })
                Command.Options.Add(o);
            // These take free text and have no parser of their own to refuse a blank, so "--script
            // ''" is caught here.
            foreach (var o in new[] { scene, dataDir, script, trace, screenshot, WriteIcons })
            {
                o.Validators.Add(r =>
                {
                    // A null value passes, as there is nothing to judge. The message names the
                    // option as it was typed.
                    if (r.GetValueOrDefault<string?>() is { } v && string.IsNullOrWhiteSpace(v)) r.AddError($"{r.IdentifierToken?.Value ?? "the option"} needs a value");
                });
            }
        }

        /// <summary>
        /// Gives empty text when there is no token, so the parsers end in their own error message
        /// instead of an index failure.
        /// </summary>
        static string Token(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";

        static int? ParseSeed(ArgumentResult r)
        {
            // A leading sign is allowed, so "-5" is a seed; spaces, separators and numbers beyond
            // 32 bits are refused. The invariant culture makes a line read alike under every
            // locale.
            if (int.TryParse(Token(r), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) return v;
            r.AddError($"--seed needs a whole number, not '{Token(r)}'");
            return null;
        }

        static long? ParseFrames(ArgumentResult r)
        {
            // Digits only: "0" passes, while "-1", "+5" and a number too large for a long are
            // refused.
            if (long.TryParse(Token(r), NumberStyles.None, CultureInfo.InvariantCulture, out long v)) return v;
            r.AddError($"--frames needs a count of frames (0 or more), not '{Token(r)}'");
            return null;
        }

        static float? ParseDt(ArgumentResult r)
        {
            // Neither sign nor exponent is accepted, so "0.02" passes and "1e-2" or "1/60" does
            // not. The range test also turns away NaN, which fails every comparison, and infinity.
            if (float.TryParse(Token(r), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float v) && v > 0f && v <= 1f) return v;
            r.AddError($"--dt needs a frame time in seconds, more than 0 and at most 1, not '{Token(r)}'");
            return null;
        }

        static GameSettings.GraphicsMode? ParseQuality(ArgumentResult r)
        {
            var text = Token(r);
            switch (text.ToLowerInvariant())
            {
                case "auto": return GameSettings.GraphicsMode.Auto;
                case "high": return GameSettings.GraphicsMode.HighQuality;
                case "medium": return GameSettings.GraphicsMode.MediumQuality;
                case "low": return GameSettings.GraphicsMode.LowQuality;
            }
            r.AddError($"--quality needs auto, high, medium or low, not '{text}'");
            return null;
        }

        static Uri? ParseUploadUrl(ArgumentResult r)
        {
            if (Somnia.Platform.Services.ShareServices.ParseEndpoint(Token(r), out var uri, out var why)) return uri;
            r.AddError($"--upload-url needs an http or https address, not '{Token(r)}' ({why})");
            return null;
        }

        static (int W, int H)? ParseSize(ArgumentResult r)
        {
            var text = Token(r);
            int x = text.IndexOfAny(['x', 'X']);
            // For "540x960" x is 3, giving 540 and 960. The test x > 0 comes first because a text
            // without an x gives -1, which would make the slices throw. "540x960x2" splits at its
            // first x and fails on "960x2".
            if (x > 0 && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
                return (w, h);
            r.AddError($"--size needs WIDTHxHEIGHT in pixels (64 to 16384 each), e.g. 540x960, not '{text}'");
            return null;
        }

        public HostOptions Read(ParseResult r)
        {
            var o = new HostOptions
            {
                Scene = r.GetValue(scene),
                DataDir = r.GetValue(dataDir),
                Fullscreen = r.GetValue(fullscreen),
                Mute = r.GetValue(mute),
                NoVideos = r.GetValue(noVideos),
                Quality = r.GetValue(quality),
                Debug = r.GetValue(debug),
                Verbose = r.GetValue(verbose),
                NoVsync = r.GetValue(noVsync),
                Headless = r.GetValue(headless),
                Frames = r.GetValue(frames),
                FixedDeltaTime = r.GetValue(dt),
                ScriptFile = r.GetValue(script),
                TraceFile = r.GetValue(trace),
                ScreenshotFile = r.GetValue(screenshot),
                UploadUrl = r.GetValue(uploadUrl),
            };
            // Seed and size are set only when given, so the defaults in HostOptions stand
            // otherwise. The flags record the asking itself, which the number alone cannot show
            // when it equals a default.
            if (r.GetValue(seed) is int s) { o.Seed = s; o.SeedGiven = true; }
            if (r.GetValue(size) is (int w, int h)) { o.Width = w; o.Height = h; o.SizeGiven = true; }
            return o;
        }
    }
}
