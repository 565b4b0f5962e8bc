using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tangleleap.Foundation;

namespace Tangleleap.Player;

/// <summary>
/// The game's actions held in one physics step: which are held, in the order they were pressed (oldest first), and
/// which of them were let go and pressed again since the step before (a tap right after a tap). A value: two steps
/// with the same actions are equal, which is what the recordings' run-length coding counts on.
/// </summary>
public readonly struct ActionFrame : IEquatable<ActionFrame>
{
    // The held actions in press order, four bits each (action + 1; 0 ends the list).
    private readonly ulong _order;
    private readonly ushort _held, _anew;

    private ActionFrame(ulong order, ushort held, ushort anew)
    {
        _order = order;
        _held = held;
        _anew = anew;
    }

    /// <summary>Nothing held.</summary>
    public static ActionFrame None => default;

    /// <summary>The actions held, listed in the order they were pressed (oldest first); an action listed twice counts once.</summary>
    public static ActionFrame Of(params GameAction[] heldInPressOrder)
    {
        var f = None;
        foreach (var a in heldInPressOrder) f = f.With(a);
        return f;
    }

    /// <summary>This step with <paramref name="action"/> held as well, pressed after the others (unchanged when it is held already).</summary>
    public ActionFrame With(GameAction action)
    {
        int a = Check(action);
        if ((_held & (1 << a)) != 0) return this;
        return new ActionFrame(_order | ((ulong)(a + 1) << (4 * Count)), (ushort)(_held | (1 << a)), _anew);
    }

    /// <summary>This step with <paramref name="action"/> held and pressed anew since the step before.</summary>
    public ActionFrame WithPressedAnew(GameAction action)
    {
        var f = With(action);
        return new ActionFrame(f._order, f._held, (ushort)(f._anew | (1 << (int)action)));
    }

    /// <summary>How many actions are held.</summary>
    public int Count => System.Numerics.BitOperations.PopCount(_held);

    /// <summary>The <paramref name="index"/>-th held action in press order.</summary>
    public GameAction this[int index] =>
        (uint)index < (uint)Count ? (GameAction)((int)((_order >> (4 * index)) & 0xF) - 1) : throw new ArgumentOutOfRangeException(nameof(index));

    public bool IsHeld(GameAction action) => (_held & (1 << (int)action)) != 0;

    public bool IsPressedAnew(GameAction action) => (_anew & (1 << (int)action)) != 0;

    /// <summary>The held actions in press order.</summary>
    public IEnumerable<GameAction> Held
    {
        get { for (int i = 0; i < Count; i++) yield return this[i]; }
    }

    public bool Equals(ActionFrame other) => _order == other._order && _held == other._held && _anew == other._anew;
    public override bool Equals(object? obj) => obj is ActionFrame f && Equals(f);
    public override int GetHashCode() => HashCode.Combine(_order, _held, _anew);
    public static bool operator ==(ActionFrame a, ActionFrame b) => a.Equals(b);
    public static bool operator !=(ActionFrame a, ActionFrame b) => !a.Equals(b);

    /// <summary>"Right *Jump": the held actions in press order, those pressed anew marked with '*'.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < Count; i++)
        {
            if (i > 0) sb.Append(' ');
            if (IsPressedAnew(this[i])) sb.Append('*');
            sb.Append(this[i]);
        }
        return sb.ToString();
    }

    private static int Check(GameAction action) =>
        (uint)action < (uint)GameInput.ActionCount ? (int)action : throw new ArgumentOutOfRangeException(nameof(action), action, "not a game action");
}

/// <summary><paramref name="Steps"/> physics steps in a row with the same actions.</summary>
public readonly record struct ActionRun(int Steps, ActionFrame Frame);

/// <summary>A recording that cannot be read: damaged, cut short, hostile or not a recording at all. The message names the file and line.</summary>
public sealed class RecordingException : Exception
{
    public RecordingException(string message) : base(message) { }
}

/// <summary>
/// One run of a level as the game's input actions per physics step: the game version, the level (number, map file
/// and a digest of the map's contents), the seed of the random source, a few stored values the run starts with, and
/// the actions of every step, run-length coded. A recording is independent of the devices: it holds actions, not keys.
/// A route can be written straight into one (<see cref="Hold"/>); the host's <c>--record</c> captures one while playing
/// (<see cref="InputRecorder"/>) and <c>--replay</c> feeds one back (<see cref="InputReplay"/>).
/// </summary>
/// <remarks>
/// The file is UTF-8 text, one item a line:
/// <code>
/// tangleleap-recording 1
/// game 0.1.0
/// level 1
/// map Maps/level1.tmx
/// map-digest 5e0c…(SHA-256 of the map file, 64 hex digits)
/// seed 12345
/// setting ShowGemTutorial 1
/// steps 63
/// 12
/// 50 Right
/// 1 Right Jump
/// end
/// </code>
/// Each step line is a count of steps and the actions held in them, in the order they were pressed; "*Jump" marks a
/// jump pressed anew. The total of the counts must equal "steps", and "end" closes the file, so a cut-off file is
/// refused rather than replayed short.
/// </remarks>
public sealed class InputRecording
{
    /// <summary>The format's own version (the first line); other versions are refused.</summary>
    public const int FormatVersion = 1;

    public const string Magic = "tangleleap-recording";

    /// <summary>The longest run a recording may hold: 10,000,000 steps, about 55 hours.</summary>
    public const int MaxSteps = 10_000_000;

    /// <summary>The largest recording file read (a full-length run of busy play stays far below).</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    public const int MaxLineLength = 4096;
    public const int MaxSettings = 64;

    private readonly List<ActionRun> _runs = new();
    private readonly SortedDictionary<string, int> _settings = new(StringComparer.Ordinal);

    /// <param name="level">The level played (1 to the level count).</param>
    /// <param name="mapFile">The map file played: "Maps/levelN.tmx" for a level's own map, else the file's path.</param>
    /// <param name="mapDigest">The map's digest (<see cref="DigestOf"/>); empty when unknown.</param>
    public InputRecording(int level, string mapFile, string mapDigest, ulong seed, string? gameVersion = null)
    {
        if (level < 1 || level > StaticStrings.LevelsCount)
            throw new ArgumentOutOfRangeException(nameof(level), level, $"levels are 1 to {StaticStrings.LevelsCount}");
        if (CheckText(mapFile) is { } bad) throw new ArgumentException($"map file: {bad}", nameof(mapFile));
        if (mapDigest.Length != 0 && !IsDigest(mapDigest)) throw new ArgumentException("a map digest is 64 hex digits", nameof(mapDigest));
        Level = level;
        MapFile = mapFile;
        MapDigest = mapDigest;
        Seed = seed;
        GameVersion = gameVersion ?? Foundation.GameVersion.Current;
        if (CheckText(GameVersion) is { } badVersion) throw new ArgumentException($"game version: {badVersion}", nameof(gameVersion));
    }

    public string GameVersion { get; }
    public int Level { get; }
    public string MapFile { get; }
    public string MapDigest { get; }
    public ulong Seed { get; }

    /// <summary>Stored whole-number values the run starts with (on an otherwise empty store).</summary>
    public IReadOnlyDictionary<string, int> Settings => _settings;

    public IReadOnlyList<ActionRun> Runs => _runs;

    /// <summary>Physics steps recorded.</summary>
    public int StepCount { get; private set; }

    /// <summary>The map file a level plays when no other is given.</summary>
    public static string LevelMapFile(int level) => $"Maps/level{level}.tmx";

    /// <summary>The SHA-256 digest of a map file's bytes, as 64 lowercase hex digits.</summary>
    public static string DigestOf(string path) => Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path)));

    /// <summary>Sets a stored value the run starts with (a name of letters, digits and '_').</summary>
    public InputRecording WithSetting(string key, int value)
    {
        if (!IsSettingKey(key)) throw new ArgumentException($"'{key}' is not a setting name (letters, digits and '_', up to 64)", nameof(key));
        if (!_settings.ContainsKey(key) && _settings.Count >= MaxSettings) throw new InvalidOperationException($"a recording holds at most {MaxSettings} settings");
        _settings[key] = value;
        return this;
    }

    /// <summary>Adds <paramref name="steps"/> steps with the actions of <paramref name="frame"/>.</summary>
    public InputRecording Add(ActionFrame frame, int steps = 1)
    {
        if (steps < 0) throw new ArgumentOutOfRangeException(nameof(steps), steps, "a count of steps cannot be negative");
        if (steps == 0) return this;
        if (StepCount > MaxSteps - steps) throw new InvalidOperationException($"a recording holds at most {MaxSteps} steps");
        StepCount += steps;
        if (_runs.Count > 0 && _runs[^1].Frame == frame) _runs[^1] = new ActionRun(_runs[^1].Steps + steps, frame);
        else _runs.Add(new ActionRun(steps, frame));
        return this;
    }

    /// <summary>Adds <paramref name="steps"/> steps with <paramref name="actions"/> held (in this press order); none: nothing held.</summary>
    public InputRecording Hold(int steps, params GameAction[] actions) => Add(ActionFrame.Of(actions), steps);

    /// <summary>The actions of each step in turn.</summary>
    public IEnumerable<ActionFrame> Steps()
    {
        foreach (var run in _runs)
            for (int i = 0; i < run.Steps; i++) yield return run.Frame;
    }

    /// <summary>
    /// Null when this recording may be replayed on this game, level, map and seed; else one sentence saying why not.
    /// <paramref name="seed"/> null: the run takes the recording's seed. <paramref name="mapDigest"/> null: not compared.
    /// </summary>
    public string? RefusalFor(string gameVersion, int level, string mapFile, string? mapDigest, ulong? seed)
    {
        if (GameVersion != gameVersion)
            return $"the recording was made with Tangleleap {GameVersion}, and this is Tangleleap {gameVersion}: record the run again with this version";
        if (Level != level)
            return $"the recording is of level {Level}, and this run plays level {level}";
        if (!SameMapName(MapFile, mapFile))
            return $"the recording is of the map {MapFile}, and this run plays {mapFile}";
        if (mapDigest is not null && MapDigest.Length > 0 && !string.Equals(MapDigest, mapDigest, StringComparison.OrdinalIgnoreCase))
            return $"the recording was made on another version of the map {MapFile} (its contents have changed since): record the run again";
        if (seed is { } s && s != Seed)
            return $"the recording was made with seed {Seed}, and this run has seed {s}";
        return null;
    }

    // A level's own map is named the same everywhere; another map file may lie elsewhere on another machine, so only its name counts (the digest compares the contents).
    private static bool SameMapName(string recorded, string now) =>
        recorded == now || string.Equals(Path.GetFileName(recorded.Replace('\\', '/')), Path.GetFileName(now.Replace('\\', '/')), StringComparison.Ordinal)
        && !recorded.StartsWith("Maps/", StringComparison.Ordinal) && !now.StartsWith("Maps/", StringComparison.Ordinal);

    public void Write(TextWriter w)
    {
        var inv = CultureInfo.InvariantCulture;
        w.Write($"{Magic} {FormatVersion}\n");
        w.Write($"game {GameVersion}\n");
        w.Write(string.Create(inv, $"level {Level}\n"));
        w.Write($"map {MapFile}\n");
        if (MapDigest.Length > 0) w.Write($"map-digest {MapDigest}\n");
        w.Write(string.Create(inv, $"seed {Seed}\n"));
        foreach (var (k, v) in _settings) w.Write(string.Create(inv, $"setting {k} {v}\n"));
        w.Write(string.Create(inv, $"steps {StepCount}\n"));
        foreach (var run in _runs)
        {
            w.Write(run.Steps.ToString(inv));
            if (run.Frame.Count > 0)
            {
                w.Write(' ');
                w.Write(run.Frame.ToString());
            }
            w.Write('\n');
        }
        w.Write("end\n");
    }

    public override string ToString()
    {
        var sw = new StringWriter(CultureInfo.InvariantCulture);
        Write(sw);
        return sw.ToString();
    }

    /// <summary>
    /// Writes the recording to <paramref name="path"/> whole: into a file beside it first, then moved over, so that a
    /// reader never meets half a recording and an old one survives a failed write.
    /// </summary>
    public void Save(string path)
    {
        string full = Path.GetFullPath(path);
        string temp = full + ".part";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(stream, new UTF8Encoding(false)))
            {
                Write(w);
                w.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Reads a recording file; a damaged or hostile one gives a <see cref="RecordingException"/> naming the file and line.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static InputRecording Load(string path)
    {
        string name = Platform.Diagnostics.PathText.Short(path);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxFileBytes)
            throw new RecordingException($"recording {name}: the file is {stream.Length} bytes, more than a recording can be ({MaxFileBytes})");
        using var reader = new StreamReader(stream, new UTF8Encoding(false, throwOnInvalidBytes: true), detectEncodingFromByteOrderMarks: false);
        return Read(reader, name);
    }

    /// <summary>Reads a recording from text; <paramref name="name"/> names it in errors.</summary>
    public static InputRecording Read(TextReader reader, string name = "(text)")
    {
        var r = new Reader(reader, name);
        try { return r.ReadAll(); }
        catch (DecoderFallbackException) { throw r.Fail("the file is not UTF-8 text"); }
    }

    private sealed class Reader
    {
        private readonly TextReader _reader;
        private readonly string _name;
        private int _line;
        private long _chars;

        public Reader(TextReader reader, string name)
        {
            _reader = reader;
            _name = name;
        }

        public RecordingException Fail(string problem) =>
            new(_line > 0 ? $"recording {_name}, line {_line}: {problem}" : $"recording {_name}: {problem}");

        private string? Next()
        {
            string? line = _reader.ReadLine();
            if (line is null) return null;
            _line++;
            _chars += line.Length + 1;
            if (_chars > MaxFileBytes) throw Fail($"the recording is longer than a recording can be ({MaxFileBytes} bytes)");
            if (line.Length > MaxLineLength) throw Fail($"the line is longer than {MaxLineLength} characters");
            if (line.Length > 0 && line[^1] == '\r') line = line[..^1];
            return line;
        }

        private string Expect(string key)
        {
            string? line = Next() ?? throw Fail($"the recording ends before its \"{key}\" line: it is cut short");
            if (line.StartsWith(key + " ", StringComparison.Ordinal)) return line[(key.Length + 1)..];
            throw Fail($"expected \"{key} …\", found '{Platform.Diagnostics.PathText.Short(line, 60)}'");
        }

        public InputRecording ReadAll()
        {
            string first = Next() ?? throw Fail("the file is empty, not a recording");
            if (first.Length > 0 && first[0] == '\uFEFF') first = first[1..];
            var head = first.Split(' ');
            if (head.Length != 2 || head[0] != Magic)
                throw Fail("this is not a Tangleleap input recording (it does not start with \"tangleleap-recording\")");
            if (!int.TryParse(head[1], NumberStyles.None, CultureInfo.InvariantCulture, out int format) || format != FormatVersion)
                throw Fail($"the recording's format is '{Platform.Diagnostics.PathText.Short(head[1], 20)}', and this game reads format {FormatVersion}");

            string game = Text(Expect("game"), "game version");
            int level = Whole(Expect("level"), "level", 1, StaticStrings.LevelsCount);
            string map = Text(Expect("map"), "map file");
            string digest = "";
            string seedText;
            string? line = Next() ?? throw Fail("the recording ends before its \"seed\" line: it is cut short");
            if (line.StartsWith("map-digest ", StringComparison.Ordinal))
            {
                digest = line["map-digest ".Length..];
                if (!IsDigest(digest)) throw Fail("the map digest must be 64 hex digits");
                seedText = Expect("seed");
            }
            else if (line.StartsWith("seed ", StringComparison.Ordinal)) seedText = line["seed ".Length..];
            else throw Fail($"expected \"seed …\", found '{Platform.Diagnostics.PathText.Short(line, 60)}'");
            if (!ulong.TryParse(seedText, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed))
                throw Fail($"the seed must be a whole number from 0 to {ulong.MaxValue}, not '{Platform.Diagnostics.PathText.Short(seedText, 30)}'");

            InputRecording rec;
            try { rec = new InputRecording(level, map, digest, seed, game); }
            catch (ArgumentException e) { throw Fail(e.Message); }

            int declared;
            while (true)
            {
                line = Next() ?? throw Fail("the recording ends before its \"steps\" line: it is cut short");
                if (line.StartsWith("setting ", StringComparison.Ordinal))
                {
                    var parts = line.Split(' ');
                    if (parts.Length != 3 || !IsSettingKey(parts[1]))
                        throw Fail("a setting line is \"setting NAME VALUE\", with a name of letters, digits and '_'");
                    if (rec._settings.ContainsKey(parts[1])) throw Fail($"the setting {parts[1]} is given twice");
                    if (rec._settings.Count >= MaxSettings) throw Fail($"a recording holds at most {MaxSettings} settings");
                    if (!int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
                        throw Fail($"the setting {parts[1]} needs a whole number, not '{Platform.Diagnostics.PathText.Short(parts[2], 30)}'");
                    rec._settings[parts[1]] = v;
                    continue;
                }
                if (!line.StartsWith("steps ", StringComparison.Ordinal))
                    throw Fail($"expected \"steps …\", found '{Platform.Diagnostics.PathText.Short(line, 60)}'");
                declared = Whole(line["steps ".Length..], "steps", 0, MaxSteps);
                break;
            }

            Span<bool> seen = stackalloc bool[GameInput.ActionCount];
            while (true)
            {
                line = Next() ?? throw Fail($"the recording is cut short after {rec.StepCount} of its {declared} steps (no \"end\" line)");
                if (line == "end") break;
                var parts = line.Split(' ');
                int count = Whole(parts[0], "a step count", 1, MaxSteps);
                if (count > declared - rec.StepCount)
                    throw Fail($"the steps add up to more than the {declared} the recording declares");
                var frame = ActionFrame.None;
                seen.Clear();
                for (int i = 1; i < parts.Length; i++)
                {
                    string word = parts[i];
                    bool anew = word.StartsWith('*');
                    if (anew) word = word[1..];
                    // Names only: the enum parser would also take numbers and "Left,Right".
                    if (word.Length == 0 || !word.All(char.IsAsciiLetter) || !Enum.TryParse(word, ignoreCase: false, out GameAction action))
                        throw Fail($"'{Platform.Diagnostics.PathText.Short(parts[i], 30)}' is not an action (the actions are {string.Join(", ", Enum.GetNames<GameAction>())})");
                    if (seen[(int)action]) throw Fail($"the action {action} is listed twice in one step");
                    seen[(int)action] = true;
                    frame = anew ? frame.WithPressedAnew(action) : frame.With(action);
                }
                rec.Add(frame, count);
            }
            if (rec.StepCount != declared)
                throw Fail($"the recording holds {rec.StepCount} steps, and it declares {declared}: it is damaged");
            while (Next() is { } rest)
                if (rest.Length > 0) throw Fail("there is more after the \"end\" line: the file is damaged");
            return rec;
        }

        private string Text(string value, string what) =>
            CheckText(value) is { } bad ? throw Fail($"the {what}: {bad}") : value;

        private int Whole(string value, string what, int min, int max)
        {
            if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max) return n;
            throw Fail($"{what} must be a whole number from {min} to {max}, not '{Platform.Diagnostics.PathText.Short(value, 30)}'");
        }
    }

    private static string? CheckText(string value)
    {
        if (string.IsNullOrWhiteSpace(value)) return "it is empty";
        if (value.Length > 1024) return "it is longer than 1024 characters";
        foreach (char c in value)
            if (char.IsControl(c)) return "it holds control characters";
        return null;
    }

    private static bool IsDigest(string s) => s.Length == 64 && s.All(char.IsAsciiHexDigit);

    private static bool IsSettingKey(string key) =>
        key.Length is > 0 and <= 64 && key.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');
}
