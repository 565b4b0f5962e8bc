using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Tangleleap.EndToEnd;

/// <summary>What one run of the program left behind.</summary>
public sealed record RunResult(int ExitCode, string Stdout, string Stderr, string DataDir)
{
    public string Output => Stdout + Stderr;
}

/// <summary>
/// The real desktop program, built once in Release, and a virtual X display (Xvfb) its windows open on.
/// Set TANGLELEAP_E2E_DISPLAY to use a display that already runs instead of starting one.
/// Everything a run makes on disk (the programs' data folders, the files the tests write, the build's and the
/// programs' own temporary files) lives in one scratch folder that <see cref="Dispose"/> removes, and a display it
/// started is stopped so that it removes its lock.
/// </summary>
public sealed class DesktopProgram : IDisposable
{
    private readonly VirtualDisplay? _xvfb;
    private readonly List<Running> _running = new();
    private int _tempCount;

    public DesktopProgram() : this(Path.GetTempPath(), VirtualDisplay.FirstNumber) { }

    /// <param name="tempBase">The folder the scratch folder is made in.</param>
    /// <param name="firstDisplay">The first X display number tried when a display has to be started.</param>
    internal DesktopProgram(string tempBase, int firstDisplay)
    {
        Scratch = Directory.CreateDirectory(Path.Combine(tempBase, "tangleleap-e2e-" + Guid.NewGuid().ToString("N")[..8])).FullName;
        ScratchTemp = Directory.CreateDirectory(Path.Combine(Scratch, "tmp")).FullName;
        try
        {
            RepoRoot = FindRepoRoot();
            // No build servers: they would outlive the run and keep using its temporary folder.
            var build = Exec("dotnet", ["build", Path.Combine(RepoRoot, "src", "Tangleleap.Desktop"), "-c", "Release", "-nologo", "-v", "q",
                "-nodeReuse:false", "-p:UseSharedCompilation=false"], TempEnvironment(), TimeSpan.FromMinutes(5));
            if (build.ExitCode != 0) throw new InvalidOperationException("the desktop program does not build:\n" + build.Output);
            Executable = Path.Combine(RepoRoot, "src", "Tangleleap.Desktop", "bin", "Release", "net10.0", "Tangleleap");

            Display = System.Environment.GetEnvironmentVariable("TANGLELEAP_E2E_DISPLAY") ?? "";
            if (Display.Length == 0)
            {
                _xvfb = VirtualDisplay.Start(firstDisplay);
                Display = _xvfb.Name;
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>The folder that holds everything the run makes on disk; gone after <see cref="Dispose"/>.</summary>
    public string Scratch { get; }

    /// <summary>The temporary folder (TMPDIR) of the build and of every program run.</summary>
    private string ScratchTemp { get; }

    /// <summary>The display this fixture started (null when it uses one that already ran).</summary>
    public VirtualDisplay? StartedDisplay => _xvfb;

    public string RepoRoot { get; } = "";
    public string Executable { get; } = "";

    /// <summary>The X display windows open on (1920×1080).</summary>
    public string Display { get; } = "";

    public string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    /// <summary>A new empty folder inside the scratch folder.</summary>
    public string TempDir() =>
        Directory.CreateDirectory(Path.Combine(Scratch, "run-" + Interlocked.Increment(ref _tempCount).ToString(System.Globalization.CultureInfo.InvariantCulture))).FullName;

    private Dictionary<string, string?> TempEnvironment() => new() { ["TMPDIR"] = ScratchTemp };

    /// <summary>
    /// The tests look at the showcase scene, which shows every drawing, input and sound path, unless they name a
    /// scene or a level themselves (the program's own default is the start-up scene, which leads to the menu).
    /// </summary>
    private static IEnumerable<string> SceneUnlessGiven(IEnumerable<string> args)
    {
        var list = args.ToList();
        static bool Names(string a, string option) => a == option || a.StartsWith(option + "=", StringComparison.Ordinal);
        // Runs that name what they play (a scene, a level, a map, a recording) play that.
        if (!list.Any(a => Names(a, "--scene") || Names(a, "--level") || Names(a, "--map") || Names(a, "--record") || Names(a, "--replay")))
        {
            yield return "--scene";
            yield return "Showcase";
        }
        foreach (var a in list) yield return a;
    }

    /// <summary>
    /// Runs the program to its end in a fresh data folder (unless the arguments name one). <paramref name="display"/>
    /// false runs it with no X display at all.
    /// </summary>
    public RunResult Run(IEnumerable<string> args, bool display = true, IDictionary<string, string>? env = null, TimeSpan? timeout = null)
    {
        var list = args.ToList();
        var data = TempDir();
        var all = new List<string>();
        if (!list.Any(a => a == "--data-dir" || a.StartsWith("--data-dir=", StringComparison.Ordinal))) all.AddRange(["--data-dir", data]);
        all.AddRange(SceneUnlessGiven(list));
        var r = Exec(Executable, all, ChildEnvironment(display, env), timeout ?? TimeSpan.FromSeconds(60));
        return r with { DataDir = data };
    }

    /// <summary>Starts the program in a window and leaves it running.</summary>
    public Running Start(IEnumerable<string> args, IDictionary<string, string>? env = null)
    {
        var data = TempDir();
        var psi = new ProcessStartInfo(Executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(data);
        foreach (var a in SceneUnlessGiven(args)) psi.ArgumentList.Add(a);
        foreach (var (k, v) in ChildEnvironment(true, env))
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        var running = new Running(Process.Start(psi) ?? throw new InvalidOperationException("the program did not start"), data, this);
        lock (_running) _running.Add(running);
        return running;
    }

    private Dictionary<string, string?> ChildEnvironment(bool display, IDictionary<string, string>? env)
    {
        var e = new Dictionary<string, string?>
        {
            ["DISPLAY"] = display ? Display : null,
            ["WAYLAND_DISPLAY"] = null,
            ["SDL_AUDIODRIVER"] = null,
            ["TMPDIR"] = ScratchTemp,
            // The local ad network's cards would cover what these tests look at; a test that wants ads says so.
            ["TANGLELEAP_ADS"] = "off",
        };
        if (env is not null) foreach (var (k, v) in env) e[k] = v;
        return e;
    }

    /// <summary>Runs a command with a time limit; a command that outlives it is killed and reported.</summary>
    public static RunResult Exec(string file, IEnumerable<string> args, IDictionary<string, string?>? env, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null)
            foreach (var (k, v) in env)
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{file} did not start");
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"{file} {string.Join(' ', psi.ArgumentList)} ran longer than {timeout}:\n{stdout}{stderr}");
        }
        p.WaitForExit();
        return new RunResult(p.ExitCode, stdout.ToString(), stderr.ToString(), "");
    }

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tangleleap.sln"))) return dir.FullName;
        throw new InvalidOperationException("the checkout (Tangleleap.sln) is not above " + AppContext.BaseDirectory);
    }

    /// <summary>Ends the programs still running, stops the display it started, and removes the scratch folder.</summary>
    public void Dispose()
    {
        lock (_running)
        {
            foreach (var r in _running) r.Dispose();
            _running.Clear();
        }
        _xvfb?.Dispose();
        // A program that was just killed may still be closing its files: a few tries.
        for (int attempt = 0; Directory.Exists(Scratch); attempt++)
        {
            try { Directory.Delete(Scratch, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (attempt == 9) throw new IOException($"the scratch folder {Scratch} could not be removed: {e.Message}", e);
                Thread.Sleep(200);
            }
        }
    }

    /// <summary>A program running in a window.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process _process;
        private readonly DesktopProgram _owner;
        private readonly StringBuilder _output = new();

        internal Running(Process process, string dataDir, DesktopProgram owner)
        {
            _process = process;
            _owner = owner;
            DataDir = dataDir;
            process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_output) _output.AppendLine(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_output) _output.AppendLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public string DataDir { get; }

        public string Output { get { lock (_output) return _output.ToString(); } }

        /// <summary>
        /// Waits for the window to be mapped and its first frame drawn (keys sent while it still loads would be lost),
        /// and gives it the keyboard focus; returns its X id.
        /// </summary>
        public string FocusWindow()
        {
            var env = new Dictionary<string, string?> { ["DISPLAY"] = _owner.Display };
            var until = DateTime.UtcNow.AddSeconds(30);
            while (true)
            {
                if (_process.HasExited) throw new InvalidOperationException("the program ended before its window appeared:\n" + Output);
                // The program's own window first (by its process id), so that a window an earlier run is still
                // tearing down is never taken for it; by name where the window carries no process id.
                var id = FirstWindow(["search", "--all", "--pid", _process.Id.ToString(), "--name", "^Tangleleap$"], env)
                    ?? FirstWindow(["search", "--onlyvisible", "--name", "^Tangleleap$"], env);
                if (id is not null && Output.Contains("first frame drawn"))
                {
                    // No window manager runs on the virtual display: focus is set directly.
                    Exec("xdotool", ["windowfocus", "--sync", id], env, TimeSpan.FromSeconds(10));
                    return id;
                }
                if (DateTime.UtcNow > until) throw new TimeoutException("no Tangleleap window appeared:\n" + Output);
                Thread.Sleep(100);
            }
        }

        private static string? FirstWindow(string[] search, Dictionary<string, string?> env)
        {
            var r = Exec("xdotool", search, env, TimeSpan.FromSeconds(10));
            return r.ExitCode == 0
                ? r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault()
                : null;
        }

        /// <summary>Runs xdotool on the program's display (keys go to the focused window).</summary>
        public void Xdotool(params string[] args)
        {
            var r = Exec("xdotool", args, new Dictionary<string, string?> { ["DISPLAY"] = _owner.Display }, TimeSpan.FromSeconds(20));
            if (r.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {r.Output}");
        }

        /// <summary>Waits for the program to end by itself; its exit code, or null when it still runs after <paramref name="timeout"/>.</summary>
        public int? WaitForExit(TimeSpan timeout) => _process.WaitForExit(timeout) ? _process.ExitCode : null;

        /// <summary>Asks the program to quit (SIGTERM) and waits for it.</summary>
        public int Stop(TimeSpan? timeout = null)
        {
            if (!_process.HasExited) Process.Start("kill", ["-TERM", _process.Id.ToString()])!.WaitForExit();
            if (!_process.WaitForExit(timeout ?? TimeSpan.FromSeconds(20)))
            {
                _process.Kill(true);
                throw new TimeoutException("the program did not quit on SIGTERM:\n" + Output);
            }
            _process.WaitForExit();
            return _process.ExitCode;
        }

        public void Dispose()
        {
            try
            {
                if (!_process.HasExited)
                {
                    _process.Kill(true);
                    _process.WaitForExit(10_000);
                }
            }
            catch (InvalidOperationException) { }
            _process.Dispose();
        }
    }
}

/// <summary>
/// An Xvfb server on the first free display number from a given one. <see cref="Dispose"/> stops it politely
/// (SIGTERM, then waits), so that it removes its lock file and socket itself; a server that does not stop in time is
/// killed and its lock and socket are removed here.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    /// <summary>Where the fixture's own display numbers start.</summary>
    public const int FirstNumber = 57;

    private const int SigTerm = 15;
    private readonly Process _process;

    private VirtualDisplay(Process process, int number)
    {
        _process = process;
        Number = number;
    }

    public int Number { get; }

    /// <summary>The display's name for DISPLAY (":57").</summary>
    public string Name => ":" + Number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public string LockFile => $"/tmp/.X{Number}-lock";
    public string Socket => $"/tmp/.X11-unix/X{Number}";

    /// <summary>Starts Xvfb (1920×1080 unless <paramref name="screen"/> says otherwise, "WxH") on the first display from <paramref name="first"/> with no lock or socket, and waits for it.</summary>
    public static VirtualDisplay Start(int first, string screen = "1920x1080")
    {
        for (int n = first, tries = 0; tries < 20 && n < first + 1000; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            tries++;
            var process = Process.Start(new ProcessStartInfo("Xvfb", [$":{n}", "-screen", "0", screen + "x24", "-nolisten", "tcp"])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            }) ?? throw new InvalidOperationException("Xvfb did not start");
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var display = new VirtualDisplay(process, n);
            var until = DateTime.UtcNow.AddSeconds(15);
            while (!process.HasExited && DesktopProgram.Exec("xdpyinfo", ["-display", display.Name], null, TimeSpan.FromSeconds(5)).ExitCode != 0)
            {
                if (DateTime.UtcNow > until)
                {
                    display.Dispose();
                    throw new InvalidOperationException($"Xvfb on {display.Name} did not come up");
                }
                Thread.Sleep(100);
            }
            // A server that ended at once lost a race for the number to another one: the next number.
            if (!process.HasExited) return display;
            process.Dispose();
        }
        throw new InvalidOperationException($"no free X display from :{first}");
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                kill(_process.Id, SigTerm);
                if (!_process.WaitForExit(10_000))
                {
                    _process.Kill();
                    _process.WaitForExit(5_000);
                    RemoveLeftovers();
                }
            }
            _process.WaitForExit();
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }

    /// <summary>Removes the lock and socket of a killed server, when the lock is still this server's.</summary>
    private void RemoveLeftovers()
    {
        try
        {
            if (File.Exists(LockFile) && int.TryParse(File.ReadAllText(LockFile).Trim(), out int pid) && pid == _process.Id)
            {
                File.Delete(LockFile);
                File.Delete(Socket);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
}

/// <summary>Reads the state dump the program writes on exit.</summary>
public static class StateDump
{
    public static JsonElement Read(string path)
    {
        Assert.True(File.Exists(path), $"no state dump at {path}");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.Clone();
    }

    public static string[] Strings(this JsonElement e, string name) =>
        e.GetProperty(name).EnumerateArray().Select(x => x.GetString() ?? "").ToArray();
}

[CollectionDefinition(Name)]
public sealed class ProgramCollection : ICollectionFixture<DesktopProgram>
{
    public const string Name = "desktop program";
}
