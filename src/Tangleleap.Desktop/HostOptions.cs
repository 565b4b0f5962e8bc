/*
 * Turns the desktop program's arguments into one checked set of options, or into a one-line
 * refusal. Parse runs them through the single shared Definition, whose parsers note syntax and
 * range errors on the parse result. It throws the first of these as worded by Describe, then
 * copies the values and tests the combinations that no single option can judge. The help text is
 * made from the same Definition, so a changed option reaches both parsing and help. Nothing here
 * changes an instance once Parse has returned it; when ShowHelp is set, the other properties hold
 * only their initial values.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Tangleleap.Foundation;
using Tangleleap.Platform.Diagnostics;

namespace Tangleleap.Desktop;

/// <summary>
/// The command line of the desktop program. One definition (<see cref="Definition"/>) gives the parsing, the
/// <c>--opt=value</c> form and the help text; every value is checked here for its syntax and bounds, so that a bad
/// one is refused with one line before anything starts.
/// </summary>
public sealed class HostOptions
{
    /// <summary>Frame counts above this (about 46 hours at 60 frames per second) are refused as typing slips.</summary>
    public const int MaxFrames = 10_000_000;

    /// <summary>The smallest window the game lays out in.</summary>
    public const int MinWidth = 320, MinHeight = 180;

    /// <summary>The largest window size the command line takes; the host then fits it to the display.</summary>
    public const int MaxSide = 16384;

    /// <summary>How far from the origin <c>--warp</c> may put the character.</summary>
    public const float MaxWarp = 100_000f;

    /// <summary>
    /// In the nullable properties null means that the option was not given. A refused value never
    /// shows up as null here, because Parse throws before it copies anything.
    /// </summary>
    public string? Scene { get; private set; }
    public int? Level { get; private set; }
    public string? DataDir { get; private set; }
    public ulong? Seed { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>
    /// This initial value, like the one of HeadlessFrames, is seen only when Parse returns early
    /// for help; otherwise the fallback in Definition overwrites it. Keep the two numbers equal.
    /// </summary>
    public int AfterFrames { get; private set; } = 60;
    public bool Headless { get; private set; }
    public int HeadlessFrames { get; private set; } = 600;
    public string? CheckMap { get; private set; }
    public string? Map { get; private set; }
    public string? DumpState { get; private set; }
    public bool ShowVersion { get; private set; }
    public bool ShowHelp { get; private set; }
    public bool Uncapped { get; private set; }
    public bool IntegerScale { get; private set; }
    /// <summary>
    /// Three states: true for --fullscreen, false for --windowed, null when the command line leaves
    /// the choice open.
    /// </summary>
    public bool? Fullscreen { get; private set; }
    /// <summary>
    /// Width and Height come from the one --size option, so either both are set or both are null.
    /// </summary>
    public int? Width { get; private set; }
    public int? Height { get; private set; }
    public int? QuitAfterFrames { get; private set; }
    public string? FrameTimes { get; private set; }
    public float? Warp { get; private set; }
    public string? SoundCheck { get; private set; }
    public string? AllocReport { get; private set; }
    public string? CpuReport { get; private set; }
    public string? Record { get; private set; }
    public string? Replay { get; private set; }

    /// <summary>Whether the run records or replays its input: then every frame is one physics step, and the store is a fresh one of the run's own.</summary>
    public bool Recorded => Record is not null || Replay is not null;

    /// <summary>The files the run writes, with the option that names each (for the checks before and after the run).</summary>
    public IEnumerable<(string Option, string Path)> OutputFiles
    {
        get
        {
            // The pairs are produced lazily, and only for options that were given. The file of
            // --replay is left out because the run reads it. A new option that writes a file needs
            // a line here to be covered by the callers' checks.
            if (Screenshot is { } s) yield return (Definition.ScreenshotName, s);
            if (DumpState is { } d) yield return (Definition.DumpStateName, d);
            if (FrameTimes is { } f) yield return (Definition.FrameTimesName, f);
            if (AllocReport is { } a) yield return (Definition.AllocReportName, a);
            if (CpuReport is { } u) yield return (Definition.CpuReportName, u);
            if (SoundCheck is { } c) yield return (Definition.SoundCheckName, c);
            if (Record is { } r) yield return (Definition.RecordName, r);
        }
    }

    /// <summary>
    /// Built on the first read of Usage and kept after that, so a run that never shows the help
    /// does not pay for it.
    /// </summary>
    private static readonly Lazy<string> HelpText = new(() =>
    {
        var d = Definition.Instance;
        var writer = new StringWriter(CultureInfo.InvariantCulture);
        // Parsing a lone --help is what gives the result a HelpAction; the cast below depends on
        // it.
        var help = d.Root.Parse(["--help"], d.Parser);
        // A fixed width, so that the text is the same on every terminal (and in the README).
        ((HelpAction)help.Action!).MaxWidth = Definition.HelpWidth;
        help.Invoke(new InvocationConfiguration { Output = writer, Error = writer });
        // The writer ends lines the platform's way, so splitting at '\n' can leave a '\r' behind.
        // TrimEnd takes that off along with padding: "text  \r\n" becomes "text", and the result
        // has bare '\n' between lines everywhere.
        return string.Join('\n', writer.ToString().TrimEnd().Split('\n').Select(l => l.TrimEnd()));
    });

    /// <summary>The help text, made from the definition.</summary>
    public static string Usage => HelpText.Value;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a one-line message on a bad one.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var d = Definition.Instance;
        var result = d.Root.Parse(args, d.Parser);
        // Help is settled before the directive and error checks, so a command line that the
        // library answers with its help action is not refused here for something else in it.
        var o = new HostOptions { ShowHelp = result.Action is HelpAction };
        if (o.ShowHelp) return o;
        // A first argument in brackets reads as a directive, which this program has none of: it is an argument like any other.
        if (result.Tokens.FirstOrDefault(t => t.Type == TokenType.Directive) is { } directive)
            throw new ArgumentException($"unexpected argument '{PathText.Short(directive.Value)}' (see --help)");
        // This must stay ahead of the GetValue calls: after an error the parsers return null or a
        // fallback, which must not pass for a real value.
        if (result.Errors.Count > 0) throw new ArgumentException(Describe(result));

        // From here on the syntax and range of each value have been checked. An option that was
        // not given yields null, false or its fallback.
        o.Scene = result.GetValue(d.Scene);
        o.Level = result.GetValue(d.Level);
        o.DataDir = result.GetValue(d.DataDir);
        o.Seed = result.GetValue(d.Seed);
        o.Screenshot = result.GetValue(d.Screenshot);
        o.AfterFrames = result.GetValue(d.AfterFrames);
        o.Headless = result.GetValue(d.Headless);
        o.HeadlessFrames = result.GetValue(d.Frames);
        o.CheckMap = result.GetValue(d.CheckMap);
        o.Map = result.GetValue(d.Map);
        o.DumpState = result.GetValue(d.DumpState);
        o.QuitAfterFrames = result.GetValue(d.QuitAfter);
        o.FrameTimes = result.GetValue(d.FrameTimes);
        o.Warp = result.GetValue(d.Warp);
        o.AllocReport = result.GetValue(d.AllocReport);
        o.CpuReport = result.GetValue(d.CpuReport);
        o.SoundCheck = result.GetValue(d.SoundCheckOption);
        o.Record = result.GetValue(d.Record);
        o.Replay = result.GetValue(d.Replay);
        o.Uncapped = result.GetValue(d.Uncapped);
        o.IntegerScale = result.GetValue(d.IntegerScale);
        o.ShowVersion = result.GetValue(d.Version);
        // A missing --size is null and fails the pattern, which leaves both sides unset.
        if (result.GetValue(d.Size) is { } size) (o.Width, o.Height) = (size.Width, size.Height);

        // The two flags are kept in locals because the property has room for only one answer; the
        // conflict has to be refused before they are folded into it.
        bool full = result.GetValue(d.Fullscreen), windowed = result.GetValue(d.Windowed);
        if (o.Map is not null && o.Scene is not null)
            throw new ArgumentException("option --map starts the level scene: it cannot be combined with --scene");
        if (full && windowed) throw new ArgumentException("options --fullscreen and --windowed cannot both be given");
        // Both being true has been ruled out above, so the order of the two tests does not matter.
        o.Fullscreen = full ? true : windowed ? false : null;
        if (o.Record is not null && o.Replay is not null)
            throw new ArgumentException("options --record and --replay cannot both be given");
        // Recorded is computed from Record and Replay, so both must have been copied by now. Only
        // one of them can be set at this point, which lets the next line name the option at fault.
        if (o.Recorded)
        {
            string which = o.Record is not null ? "--record" : "--replay";
            if (o.Scene is not null) throw new ArgumentException($"option {which} plays the level scene: it cannot be combined with --scene");
            if (o.Warp is not null) throw new ArgumentException($"option {which} cannot be combined with --warp: a recorded run moves the character only by its actions");
            if (o.SoundCheck is not null) throw new ArgumentException($"option {which} cannot be combined with --sound-check");
        }
        // Frames has a fallback of 600, so its value cannot show whether it was typed. Implicit is
        // false only for an option present on the command line: "--replay run --frames 600" is
        // refused, while "--replay run" alone passes.
        if (o.Replay is not null && result.GetResult(d.Frames) is { Implicit: false })
            throw new ArgumentException("option --replay lasts as long as its recording: it cannot be combined with --frames");
        if (o.Headless && o.Screenshot is not null)
            throw new ArgumentException("option --screenshot needs a window: it cannot be combined with --headless");
        // Without --quit-after the left side is null, the comparison is false and the check
        // passes. With the default of 60 frames before the screenshot, --quit-after 30 is refused
        // (30 < 60) and --quit-after 60 is accepted.
        if (o.Screenshot is not null && o.QuitAfterFrames < o.AfterFrames)
            throw new ArgumentException($"option --quit-after {o.QuitAfterFrames} ends the run before the screenshot after --after-frames {o.AfterFrames}");
        return o;
    }

    /// <summary>One line for the first parse error, in the program's own words where the library's are vague.</summary>
    private static string Describe(ParseResult result)
    {
        // Needs at least one error, which Parse has made sure of. Only the first is reported, to
        // keep the message to one line.
        var error = result.Errors[0];
        // An error may hang on the option itself or on the argument that holds its value; both
        // lead to the same option. Null means that the error belongs to no option.
        var option = error.SymbolResult switch
        {
            OptionResult r => r,
            ArgumentResult { Parent: OptionResult r } => r,
            _ => null,
        };
        // Comes first, so that "--level 1 --level 2" is named as a repetition whatever the library
        // says about it. This only rewords an error already found; it does not look for
        // repetitions itself.
        if (option is { IdentifierTokenCount: > 1 })
            return $"option {option.Option.Name} is given more than once";
        // An option left without its value, such as --level at the end of the line. Flags take no
        // value, so their minimum of zero keeps them out of this case.
        if (option is { Tokens.Count: 0, Option.Arity.MinimumNumberOfValues: > 0 })
            return $"option {option.Option.Name} needs a value";
        // Leftover words are sorted by their first character: "--sed" becomes an unknown option,
        // "maps" an unexpected argument.
        if (option is null && result.UnmatchedTokens.Count > 0)
        {
            string token = result.UnmatchedTokens[0];
            return token.StartsWith('-')
                ? $"unknown option '{PathText.Short(token)}' (see --help)"
                : $"unexpected argument '{PathText.Short(token)}' (see --help)";
        }
        // Messages added by the parsers in Definition end up here and pass unchanged: for "--level
        // abc" the option is found, appears once and has its one token, so no case above applies.
        return error.Message;
    }

    /// <summary>Every option of the program, once: names, value names, descriptions, defaults and checks.</summary>
    private sealed class Definition
    {
        public const int HelpWidth = 112;
        /// <summary>
        /// Names that OutputFiles needs too are constants, so that its messages and the parser
        /// cannot drift apart.
        /// </summary>
        public const string ScreenshotName = "--screenshot", DumpStateName = "--dump-state", FrameTimesName = "--frame-times",
            AllocReportName = "--alloc-report", CpuReportName = "--cpu-report", SoundCheckName = "--sound-check", RecordName = "--record";

        /// <summary>
        /// The one instance is shared by Parse and the help text. Parsing puts its findings in a
        /// separate result, so repeated calls can use the same definition.
        /// </summary>
        public static readonly Definition Instance = new();

        public readonly RootCommand Root = new("Tangleleap, a 2D side-scrolling platform game.");

        /// <summary>Arguments are taken as typed: no response files (a file name may start with '@').</summary>
        public readonly ParserConfiguration Parser = new() { ResponseFileTokenReplacer = null };

        public readonly Option<string?> Scene = Text("--scene", "NAME", "start in the named scene");
        /// <summary>
        /// The level count is both the upper bound of the check and the number in the help, so the
        /// two move together.
        /// </summary>
        public readonly Option<int?> Level = Whole("--level", "N", $"start in the level scene at level N (1 to {StaticStrings.LevelsCount})", 1, StaticStrings.LevelsCount);
        public readonly Option<string?> DataDir = Text("--data-dir", "DIR", "keep the settings store and files in DIR");
        /// <summary>
        /// Built by hand because Whole works in int, while a seed may use the full range of ulong.
        /// </summary>
        public readonly Option<ulong?> Seed = new("--seed")
        {
            HelpName = "N",
            Description = "seed of the game's random source (a whole number from 0)",
            CustomParser = r => ParseSeed(r),
        };
        public readonly Option<string?> Screenshot = Text(ScreenshotName, "FILE", "render, write FILE (PNG) after --after-frames frames, and exit");
        public readonly Option<int> AfterFrames = Whole("--after-frames", "N", "frames before the screenshot", 1, MaxFrames, 60);
        public readonly Option<bool> Headless = Flag("--headless", "run the engine without a window (simulation); see --frames");
        /// <summary>
        /// Zero is allowed here, unlike for the other frame counts, which start at 1.
        /// </summary>
        public readonly Option<int> Frames = Whole("--frames", "N", "frames a headless run lasts, 1/60 s each (0.02 s with --record)", 0, MaxFrames, 600);
        public readonly Option<string?> CheckMap = Text("--check-map", "FILE", "read a TMX map, print its summary and vocabulary warnings, exit 0 (1 when it is unreadable)");
        public readonly Option<string?> Map = Text("--map", "FILE", "play the TMX map FILE in the level scene (at --level, default 1), e.g. resources/Maps/gallery.tmx");
        public readonly Option<string?> DumpState = Text(DumpStateName, "FILE", "write a JSON state dump when the program exits");
        public readonly Option<int?> QuitAfter = Whole("--quit-after", "N", "quit after N frames", 1, MaxFrames);
        public readonly Option<string?> FrameTimes = Text(FrameTimesName, "FILE", "write each frame's time in milliseconds to FILE on exit");
        public readonly Option<float?> Warp = new("--warp")
        {
            HelpName = "X",
            Description = "in a level, put the character at x = X once the level is up (testing aid)",
            CustomParser = r => ParseWarp(r),
        };
        public readonly Option<string?> AllocReport = Text(AllocReportName, "FILE", "write the bytes allocated per frame (after warm-up) to FILE on exit (JSON)");
        public readonly Option<string?> CpuReport = Text(CpuReportName, "FILE",
            "write the CPU time per drawn frame (after warm-up) and the peak memory to FILE on exit (JSON)");
        public readonly Option<string?> SoundCheckOption = Text(SoundCheckName, "FILE",
            "play every sound cue and a few seconds of every music track in turn on the audio device, write what played when to FILE (JSON), and exit");
        public readonly Option<string?> Record = Text(RecordName, "FILE",
            "record the level's run (at --level, or on --map) as input actions per physics step into FILE; the run goes one step per frame on a fresh store");
        public readonly Option<string?> Replay = Text("--replay", "FILE",
            "play the recording FILE back exactly, in the window or --headless, and exit after its last step");
        /// <summary>
        /// The value is a nullable pair, so "not given" stays distinct from any size.
        /// </summary>
        public readonly Option<(int Width, int Height)?> Size = new("--size")
        {
            HelpName = "WxH",
            Description = $"window size, {MinWidth}x{MinHeight} up to {MaxSide}x{MaxSide} (default 1280x720, or the last size)",
            CustomParser = r => ParseSize(r),
        };
        public readonly Option<bool> Fullscreen = Flag("--fullscreen", "start in full screen");
        public readonly Option<bool> Windowed = Flag("--windowed", "start in a window");
        public readonly Option<bool> Uncapped = Flag("--uncapped", "no vsync and no frame cap");
        public readonly Option<bool> IntegerScale = Flag("--integer-scale", "draw the world at a whole multiple of the art's pixels, with borders (for this run)");
        public readonly Option<bool> Version = Flag("--version", "print the version and exit", "-V");

        private Definition()
        {
            // The library's own help and version options give way to the program's: the same names, the version
            // without the build's commit suffix. Directives ("[diagram]" and the like) are not part of this program.
            Root.Options.Clear();
            Root.Directives.Clear();
            // The field initialisers have run before this body, so the options exist by now. A
            // field missing from this list is not known to the parser, and its name on the command
            // line is refused as an unknown option.
            foreach (var option in new Option[]
            {
                Scene, Level, DataDir, Seed, Screenshot, AfterFrames, Headless, Frames, CheckMap, Map, DumpState, QuitAfter,
                FrameTimes, Warp, AllocReport, CpuReport, SoundCheckOption, Record, Replay, Size, Fullscreen, Windowed, Uncapped, IntegerScale, Version,
            })
                Root.Options.Add(option);
            // Has to follow the Clear above, which would remove it. Parse and HelpText both
            // recognise help by the action this option brings.
            Root.Options.Add(new HelpOption("--help", "-h", "-?") { Description = "print this text and exit" });
        }

        /// <summary>
        /// With an arity of zero the flag's presence alone means true, and a word after it is not
        /// taken as its value.
        /// </summary>
        private static Option<bool> Flag(string name, string description, params string[] aliases) =>
            new(name, aliases) { Description = description, Arity = ArgumentArity.Zero };

        /// <summary>
        /// The value name is shown in the help and also picks the wording of the error below: DIR
        /// asks for a folder, NAME for a name, and anything else for a file name.
        /// </summary>
        private static Option<string?> Text(string name, string valueName, string description) => new(name)
        {
            HelpName = valueName,
            Description = description,
            CustomParser = r =>
            {
                // An empty or blank value is a slip (an unset shell variable), never "the default".
                if (Value(r) is not { } v) return null;
                // An empty value is shown as "" and a blank one in single quotes, so that the
                // message makes it visible. The value is still returned after the error, but Parse
                // throws before reading it.
                if (string.IsNullOrWhiteSpace(v))
                    r.AddError($"option {OptionName(r)} needs a {(valueName == "DIR" ? "folder" : valueName == "NAME" ? "name" : "file name")}, not {(v.Length == 0 ? "\"\"" : $"'{v}'")}");
                return v;
            },
        };

        /// <summary>
        /// Both bounds are inclusive. There is no default, so the value stays null when the option
        /// is not given.
        /// </summary>
        private static Option<int?> Whole(string name, string valueName, string description, int min, int max) => new(name)
        {
            HelpName = valueName,
            Description = description,
            CustomParser = r => ParseWhole(r, min, max),
        };

        /// <summary>
        /// The sixth argument selects this overload, whose value is never null. The factory
        /// supplies the fallback when the option is absent; the one after ?? only fills the int
        /// after a refusal, when the error is already noted and Parse will throw.
        /// </summary>
        private static Option<int> Whole(string name, string valueName, string description, int min, int max, int fallback) => new(name)
        {
            HelpName = valueName,
            Description = description,
            DefaultValueFactory = _ => fallback,
            CustomParser = r => ParseWhole(r, min, max) ?? fallback,
        };

        /// <summary>
        /// Gives the option's main name, so a message reads the same whichever alias was typed.
        /// </summary>
        private static string OptionName(ArgumentResult r) => r.Parent is OptionResult o ? o.Option.Name : r.Argument.Name;

        /// <summary>
        /// The option's value; null (with the error added) when what follows the option is another option: the
        /// library would take "--dump-state --headless" as a file named "--headless".
        /// </summary>
        private static string? Value(ArgumentResult r)
        {
            // Relies on the library calling a parser only when the option has taken a value; with
            // no token this index would throw.
            string v = r.Tokens[0].Value;
            // Only a double dash counts as another option. A single one passes, so "--warp -200"
            // works and "--level -3" gets the range message. A file whose name starts with "--"
            // can still be given as "./--name".
            if (!v.StartsWith("--", StringComparison.Ordinal)) return v;
            r.AddError($"option {OptionName(r)} needs a value");
            return null;
        }

        private static int? ParseWhole(ArgumentResult r, int min, int max)
        {
            if (Value(r) is not { } v) return null;
            // A leading sign is allowed but spaces and group separators are not, and the invariant
            // culture keeps this the same on every machine. For --level, "+1" gives 1, "0" fails
            // the lower bound, and "99999999999" does not fit an int, so TryParse fails; the last
            // two get the same message.
            if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max) return n;
            r.AddError($"option {OptionName(r)} needs a whole number from {min} to {max}, not '{PathText.Short(v)}'");
            return null;
        }

        private static ulong? ParseSeed(ArgumentResult r)
        {
            if (Value(r) is not { } v) return null;
            // Digits only: "-1", "+1" and "1.0" are refused. 18446744073709551615 is the largest
            // seed, and one more overflows and is refused too.
            if (ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out ulong n)) return n;
            r.AddError($"option {OptionName(r)} needs a whole number from 0 to {ulong.MaxValue}, not '{PathText.Short(v)}'");
            return null;
        }

        private static float? ParseWarp(ArgumentResult r)
        {
            if (Value(r) is not { } v) return null;
            // The float style takes fractions and exponents, so "1e3" is 1000, and a decimal comma
            // is refused. "NaN" and infinities parse successfully, so they have to be turned away
            // after parsing. The limit holds on both sides of zero and includes MaxWarp itself.
            if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float x) && float.IsFinite(x) && Math.Abs(x) <= MaxWarp) return x;
            r.AddError($"option {OptionName(r)} needs a number from {-MaxWarp} to {MaxWarp}, not '{PathText.Short(v)}'");
            return null;
        }

        private static (int, int)? ParseSize(ArgumentResult r)
        {
            if (Value(r) is not { } v) return null;
            // Either case of the letter separates the sides. "1280x720" gives two parts; "1280"
            // gives one and "1x2x3" three, and both are refused by the length test.
            var parts = v.Split('x', 'X');
            // The length test must come first, as it guards parts[1]. An empty side, as in
            // "1280x", fails to parse. Each side has its own minimum: 320x180 is accepted, while
            // 300x200 fails on its width.
            if (parts.Length == 2
                && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                && w is >= MinWidth and <= MaxSide && h is >= MinHeight and <= MaxSide)
                return (w, h);
            r.AddError($"option {OptionName(r)} needs WIDTHxHEIGHT from {MinWidth}x{MinHeight} to {MaxSide}x{MaxSide}, not '{PathText.Short(v)}'");
            return null;
        }
    }
}
