using System.Globalization;

namespace Tangleleap.Desktop;

/// <summary>The command line of the desktop program.</summary>
public sealed class HostOptions
{
    public string? Scene { get; private set; }
    public int? Level { get; private set; }
    public string? DataDir { get; private set; }
    public ulong? Seed { get; private set; }
    public string? Screenshot { get; private set; }
    public int AfterFrames { get; private set; } = 60;
    public bool Headless { get; private set; }
    public int HeadlessFrames { get; private set; } = 600;
    public string? CheckMap { get; private set; }
    public string? DumpState { get; private set; }
    public bool ShowVersion { get; private set; }
    public bool ShowHelp { get; private set; }
    public bool Uncapped { get; private set; }
    public bool? Fullscreen { get; private set; }
    public int? Width { get; private set; }
    public int? Height { get; private set; }
    public int? QuitAfterFrames { get; private set; }
    public string? FrameTimes { get; private set; }
    public float? Warp { get; private set; }
    public string? SoundCheck { get; private set; }
    public string? AllocReport { get; private set; }

    public const string Usage = """
        usage: Tangleleap [options]
          --scene NAME          start in the named scene
          --level N             start in the level scene at level N
          --data-dir DIR        keep the settings store and files in DIR
          --seed N              seed of the game's random source
          --screenshot FILE     render, write FILE (PNG) after --after-frames frames, and exit
          --after-frames N      frames before the screenshot (default 60)
          --headless            run the engine without a window (simulation); see --frames
          --frames N            frames a headless run lasts (default 600, 1/60 s each)
          --check-map FILE      read a TMX map, print its summary, exit 0 (1 when it is bad)
          --dump-state FILE     write a JSON state dump when the program exits
          --quit-after N        quit after N frames
          --frame-times FILE    write each frame's time in milliseconds to FILE on exit
          --warp X              in a level, put the character at x = X once the level is up (testing aid)
          --alloc-report FILE   write the bytes allocated per frame (after warm-up) to FILE on exit (JSON)
          --sound-check FILE    play every sound cue and a few seconds of every music track in turn on the
                                audio device, write what played when to FILE (JSON), and exit
          --size WxH            window size (default 1280x720, or the last size)
          --fullscreen          start in full screen (--windowed: in a window)
          --uncapped            no vsync and no frame cap
          --version             print the version and exit
          --help                print this text and exit
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a clear message on a bad one.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"option {a} needs a value");
                return args[++i];
            }
            int IntValue(int min)
            {
                var v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
                    throw new ArgumentException($"option {a} needs a whole number of at least {min}, not '{v}'");
                return n;
            }
            switch (a)
            {
                case "--scene": o.Scene = Value(); break;
                case "--level": o.Level = IntValue(1); break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--seed":
                    var s = Value();
                    if (!ulong.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        throw new ArgumentException($"option --seed needs a non-negative whole number, not '{s}'");
                    o.Seed = seed;
                    break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--after-frames": o.AfterFrames = IntValue(1); break;
                case "--headless": o.Headless = true; break;
                case "--frames": o.HeadlessFrames = IntValue(0); break;
                case "--check-map": o.CheckMap = Value(); break;
                case "--dump-state": o.DumpState = Value(); break;
                case "--quit-after": o.QuitAfterFrames = IntValue(1); break;
                case "--frame-times": o.FrameTimes = Value(); break;
                case "--warp":
                    var wx = Value();
                    if (!float.TryParse(wx, NumberStyles.Float, CultureInfo.InvariantCulture, out var warp) || !float.IsFinite(warp))
                        throw new ArgumentException($"option --warp needs a number, not '{wx}'");
                    o.Warp = warp;
                    break;
                case "--alloc-report": o.AllocReport = Value(); break;
                case "--sound-check": o.SoundCheck = Value(); break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--windowed": o.Fullscreen = false; break;
                case "--uncapped": o.Uncapped = true; break;
                case "--size":
                    var size = Value().Split('x', 'X');
                    if (size.Length != 2 || !int.TryParse(size[0], out var w) || !int.TryParse(size[1], out var h) || w < 320 || h < 180)
                        throw new ArgumentException("option --size needs WIDTHxHEIGHT of at least 320x180");
                    o.Width = w; o.Height = h;
                    break;
                case "--version" or "-V": o.ShowVersion = true; break;
                case "--help" or "-h" or "-?": o.ShowHelp = true; break;
                default: throw new ArgumentException($"unknown option '{a}' (see --help)");
            }
        }
        return o;
    }
}
