/*
 * Turns the program's arguments into one of three runs: the windowed game, a PNG snapshot or a bot
 * simulation. Run has Build describe the options and commands, parses the arguments against them,
 * then either reports the errors or invokes the action of the command that was named. Values are
 * checked while parsing, by custom parsers and a validator, so an action starts only when none of
 * them complained. The actions read their values through the option objects they captured, apply
 * the culture first and return the exit code of the run they hand over to.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Numerics;
using Lumen.Desktop.GameRunner;
using Lumen.Desktop.Headless;

namespace Lumen.Desktop.Cli;

/// <summary>
/// The <c>lumen</c> command line: <c>lumen</c> plays in a window; <c>lumen snapshot</c> renders a picture without a
/// window; <c>lumen simulate</c> plays headlessly with a bot.
/// </summary>
internal static class CommandLine
{
    /// <summary>
    /// Gives ExitCodes.Usage for arguments that do not parse, otherwise whatever the invoked action
    /// returns. The writers go two ways: Build hands them to the actions, and the configuration
    /// hands them to the library for its own text, such as the help.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var root = Build(output, error);
        var config = new InvocationConfiguration
        {
            Output = output,
            Error = error,
            // The game handles Ctrl+C and SIGTERM itself, through its quit path.
            ProcessTerminationTimeout = null,
        };
        var parsed = root.Parse(args);
        // Errors have to be caught before Invoke, which would answer them with the library's own
        // error output. The custom parsers depend on this too: after AddError they still return a
        // fallback or null, and stopping here keeps that value from reaching an action.
        if (parsed.Errors.Count > 0) return UsageError(parsed, error);
        return parsed.Invoke(config);
    }

    /// <summary>The program's name and version, as the first line of <c>--version</c> says them.</summary>
    internal static string VersionLine => $"lumen {ProgramVersion.Number}";

    /// <summary>What was wrong and where to read more, on the error stream: the whole help would bury the reason.</summary>
    static int UsageError(ParseResult parsed, TextWriter error)
    {
        foreach (var e in parsed.Errors) error.WriteLine($"lumen: {e.Message}");
        error.WriteLine("Try 'lumen --help' for more information.");
        return ExitCodes.Usage;
    }

    /// <summary>
    /// Only describes the command line; the lambdas run later, while parsing or in Invoke. An
    /// option must be declared and also listed in its command's initializer, since the parser knows
    /// only what the tree holds.
    /// </summary>
    internal static RootCommand Build(TextWriter output, TextWriter error)
    {
        // Recursive lets the option stand after a command as well, as in "lumen simulate --culture
        // de-DE". Options without it belong to their own command alone.
        var culture = new Option<CultureInfo?>("--culture")
        {
            Description = "Show numbers and times in this culture, for example de-DE.",
            Recursive = true,
            CustomParser = ParseCulture,
        };

        var language = new Option<string?>("--language")
        {
            Description = "Show the game in this language: " + string.Join(", ", Lumen.Game.Text.Language.Shipped)
                + " (default: the one chosen in the settings, else the desktop's).",
            Recursive = true,
            CustomParser = ParseLanguage,
        };

        var classic = new Option<bool>("--classic") { Description = "Play the classic controller's screen." };
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Keep everything in this folder: the saved progress, the settings, the log, the analytics lines and the screenshots (default: LUMEN_DATA_DIR, else the desktop's per-user folders).",
        };
        var ads = new Option<string>("--ads")
        {
            Description = "Simulated ads, or none at all.",
            DefaultValueFactory = _ => "simulated",
        };
        // Any other word is a parse error, so the action's test against "off" is enough to tell
        // the two cases apart.
        ads.AcceptOnlyFromAmong("simulated", "off");
        var size = SizeOption("The window size in pixels.", WindowSize.DefaultWindow);
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen (F11 toggles)." };
        var verbose = new Option<bool>("--verbose")
        {
            Description = "Also print the game's information lines on the terminal, such as the frame and input counts at quit (lumen.log always has them).",
        };

        var mute = new Option<bool>("--mute") { Description = "Start with the sound muted (M toggles)." };

        var root = new RootCommand("Lumen: charge the light bulb. Without a command, plays in a window.")
        {
            culture, language, classic, dataDir, ads, size, fullscreen, verbose, mute,
        };
        // RootCommand adds the version option itself, so it is looked up here and only its action
        // is replaced.
        foreach (var option in root.Options)
            if (option is VersionOption version) version.Action = new PrintVersion(output);
        // An option left at its default still has a result, but an implicit one. So plain "lumen"
        // passes a null size and "lumen --size 800x600" passes that size, even if it equals the
        // default.
        root.SetAction(r =>
        {
            ApplyCulture(r.GetValue(culture));
            var options = new PlayOptions(r.GetValue(dataDir), r.GetValue(ads) != "off", r.GetValue(classic), r.GetValue(verbose), r.GetValue(mute),
                r.GetValue(language));
            // A size given on the command line wins over the one the window had last.
            var asked = r.GetResult(size) is { Implicit: false } ? r.GetValue(size) : (WindowSize?)null;
            return WindowGame.Play(options, asked, r.GetValue(fullscreen), error);
        });

        // ---- snapshot ----
        var outFile = new Argument<FileInfo>("OUT.png") { Description = "The PNG file to write." };
        var frames = WholeNumberOption("--frames", "Frames of 1/60 s to step before the picture.", 1, f => f >= 0, "0 or more");
        var snapSize = SizeOption("The picture size in pixels.", WindowSize.Canvas);
        // The root's --data-dir and --classic are not recursive, so snapshot declares its own
        // pair, and its action must read these objects rather than the root's.
        var snapDataDir = new Option<string?>("--data-dir")
        {
            Description = "Show the progress saved in this folder (it is not changed); default: a fresh game.",
        };
        var snapClassic = new Option<bool>("--classic") { Description = "Render the classic controller's screen." };
        var panel = new Option<string?>("--panel")
        {
            Description = "Show this panel open: " + string.Join(", ", Lumen.Game.Screens.MainScreen.PanelNames) + ".",
            HelpName = "NAME",
        };
        panel.AcceptOnlyFromAmong(Lumen.Game.Screens.MainScreen.PanelNames);
        var snapshot = new Command("snapshot", "Render the screen to a PNG without opening a window.")
        {
            outFile, frames, snapSize, snapDataDir, snapClassic, panel,
        };
        // Runs as part of Parse, so this complaint joins parsed.Errors and no picture is rendered.
        snapshot.Validators.Add(r =>
        {
            // Asked by its tokens: a name the option refuses has its own error, and no value to read.
            if (r.GetResult(panel) is { Tokens.Count: > 0 } && r.GetValue(snapClassic))
                r.AddError("--panel shows the main screen's panels; the classic screen has none of them.");
        });
        snapshot.SetAction(r =>
        {
            ApplyCulture(r.GetValue(culture));
            return Snapshot.Run(r.GetValue(outFile)!.FullName, r.GetValue(frames), r.GetValue(snapSize),
                r.GetValue(snapDataDir), r.GetValue(snapClassic), output, error, r.GetValue(language), r.GetValue(panel));
        });
        root.Subcommands.Add(snapshot);

        // ---- simulate ----
        var minutes = NumberOption("--minutes", "Minutes of game time to play.", 10.0, m => m > 0 && m <= 100_000,
            "more than 0 and at most 100000");
        // The range is written as what is allowed, so NaN, which the number parser accepts, fails
        // both comparisons and is refused just as 1001 is.
        var rate = NumberOption("--taps-per-second", "How often the bot taps the bulb.", 5.0, v => v >= 0 && v <= 1000,
            "between 0 and 1000");
        // Every int is allowed, so the empty range text is never shown; 3000000000 does not fit an
        // int and is refused as not a whole number.
        var seed = WholeNumberOption("--seed", "Seed of the bot's random tapping rhythm.", 1, _ => true, "");
        var simulate = new Command("simulate",
            "Play headlessly with a bot on a throw-away store and print a summary (its numbers in the --culture given, else in the invariant form).")
        {
            minutes, rate, seed,
        };
        simulate.SetAction(r =>
        {
            // Null when --culture was not given: the thread's culture then stays as it is, while
            // the summary falls back to the invariant one.
            var chosen = r.GetValue(culture);
            ApplyCulture(chosen);
            return Simulation.Run(r.GetValue(minutes), r.GetValue(rate), r.GetValue(seed), output, chosen ?? CultureInfo.InvariantCulture);
        });
        root.Subcommands.Add(simulate);
        return root;
    }

    /// <summary>
    /// An option holding a number, written the invariant way whatever the culture (1.5, not 1,5); text that is not
    /// a number, or a number outside <paramref name="allowed"/>, is refused with the option's name.
    /// </summary>
    static Option<double> NumberOption(string name, string description, double fallback, Func<double, bool> allowed, string range) =>
        Numeric(name, description, fallback, allowed, range, NumberStyles.Float, "a number");

    /// <inheritdoc cref="NumberOption"/>
    static Option<int> WholeNumberOption(string name, string description, int fallback, Func<int, bool> allowed, string range) =>
        Numeric(name, description, fallback, allowed, range, NumberStyles.Integer, "a whole number");

    /// <summary>
    /// Shared by both number options: T picks the parser, styles the accepted notation. A missing
    /// option takes the default without passing through the custom parser.
    /// </summary>
    static Option<T> Numeric<T>(string name, string description, T fallback, Func<T, bool> allowed, string range,
        NumberStyles styles, string kind) where T : INumber<T>
    {
        return new Option<T>(name)
        {
            Description = description,
            DefaultValueFactory = _ => fallback,
            CustomParser = r =>
            {
                string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                // For --minutes, "1.5" gives 1.5, "1,5" fails here because the style allows no
                // thousands separators, and "0" parses but fails the range check.
                if (!T.TryParse(text, styles, CultureInfo.InvariantCulture, out var value))
                    r.AddError($"{name} must be {kind}, not '{text}'.");
                else if (!allowed(value))
                    r.AddError($"{name} must be {range}.");
                else
                    return value;
                return fallback;
            },
        };
    }

    static Option<WindowSize> SizeOption(string description, WindowSize fallback)
    {
        return new Option<WindowSize>("--size")
        {
            Description = description + " WIDTHxHEIGHT.",
            HelpName = "WxH",
            DefaultValueFactory = _ => fallback,
            CustomParser = r =>
            {
                // The error text comes from WindowSize.TryParse, so the size rules live there for
                // both the window and the picture.
                if (WindowSize.TryParse(r.Tokens.Count > 0 ? r.Tokens[0].Value : "", out var s, out string err)) return s;
                r.AddError(err);
                return fallback;
            },
        };
    }

    static CultureInfo? ParseCulture(ArgumentResult r)
    {
        string name = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        try
        {
            // With predefinedOnly, a well-formed but made-up name throws instead of yielding an
            // invented culture, and so reaches the catch.
            return CultureInfo.GetCultureInfo(name, predefinedOnly: true);
        }
        catch (CultureNotFoundException)
        {
            r.AddError($"'{name}' is not a culture this system knows; try a name such as en-US or de-DE.");
            return null;
        }
    }

    static string? ParseLanguage(ArgumentResult r)
    {
        string name = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // The code Parse returns is passed on, not the text as typed; null means the name was
        // refused.
        if (GameRunner.LanguageChoice.Parse(name) is { } code) return code;
        r.AddError($"'{name}' is not a language the game has; choose one of {string.Join(", ", Lumen.Game.Text.Language.Shipped)}.");
        return null;
    }

    static void ApplyCulture(CultureInfo? culture)
    {
        if (culture == null) return;
        // The first two assignments cover the running thread, the other two set the default for
        // threads that have no culture of their own. Both are needed for worker threads to format
        // alike.
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
        CultureInfo.DefaultThreadCurrentCulture = culture;
        CultureInfo.DefaultThreadCurrentUICulture = culture;
    }

    /// <summary><c>lumen --version</c>: "lumen 0.1.0" first, as other programs do; the build's commit after it.</summary>
    sealed class PrintVersion(TextWriter output) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            output.WriteLine(VersionLine);
            if (ProgramVersion.Commit is { } commit) output.WriteLine($"commit {commit}");
            return ExitCodes.Ok;
        }
    }
}
