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
/// </summary>
public sealed class DesktopProgram : IDisposable
{
    private readonly Process? _xvfb;
    private readonly List<string> _temp = new();

    public DesktopProgram()
    {
        RepoRoot = FindRepoRoot();
        var build = Exec("dotnet", ["build", Path.Combine(RepoRoot, "src", "Tangleleap.Desktop"), "-c", "Release", "-nologo", "-v", "q"], null, TimeSpan.FromMinutes(5));
        if (build.ExitCode != 0) throw new InvalidOperationException("the desktop program does not build:\n" + build.Output);
        Executable = Path.Combine(RepoRoot, "src", "Tangleleap.Desktop", "bin", "Release", "net10.0", "Tangleleap");

        Display = System.Environment.GetEnvironmentVariable("TANGLELEAP_E2E_DISPLAY") ?? "";
        if (Display.Length == 0)
        {
            int n = 57;
            while (File.Exists($"/tmp/.X{n}-lock")) n++;
            Display = $":{n}";
            _xvfb = Process.Start(new ProcessStartInfo("Xvfb", [Display, "-screen", "0", "1920x1080x24", "-nolisten", "tcp"])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            }) ?? throw new InvalidOperationException("Xvfb did not start");
            var until = DateTime.UtcNow.AddSeconds(15);
            while (Exec("xdpyinfo", ["-display", Display], null, TimeSpan.FromSeconds(5)).ExitCode != 0)
            {
                if (DateTime.UtcNow > until || _xvfb.HasExited) throw new InvalidOperationException($"Xvfb on {Display} did not come up");
                Thread.Sleep(100);
            }
        }
    }

    public string RepoRoot { get; }
    public string Executable { get; }

    /// <summary>The X display windows open on (1920×1080).</summary>
    public string Display { get; }

    public string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    public string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tangleleap-e2e-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        lock (_temp) _temp.Add(dir);
        return dir;
    }

    /// <summary>
    /// The tests look at the showcase scene, which shows every drawing, input and sound path, unless they name a
    /// scene or a level themselves (the program's own default is the menu).
    /// </summary>
    private static IEnumerable<string> SceneUnlessGiven(IEnumerable<string> args)
    {
        var list = args.ToList();
        if (!list.Contains("--scene") && !list.Contains("--level")) { yield return "--scene"; yield return "Showcase"; }
        foreach (var a in list) yield return a;
    }

    /// <summary>Runs the program to its end. <paramref name="display"/> false runs it with no X display at all.</summary>
    public RunResult Run(IEnumerable<string> args, bool display = true, IDictionary<string, string>? env = null, TimeSpan? timeout = null)
    {
        var data = TempDir();
        var all = new List<string> { "--data-dir", data };
        all.AddRange(SceneUnlessGiven(args));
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
        return new Running(Process.Start(psi) ?? throw new InvalidOperationException("the program did not start"), data, this);
    }

    private Dictionary<string, string?> ChildEnvironment(bool display, IDictionary<string, string>? env)
    {
        var e = new Dictionary<string, string?>
        {
            ["DISPLAY"] = display ? Display : null,
            ["WAYLAND_DISPLAY"] = null,
            ["SDL_AUDIODRIVER"] = null,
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

    public void Dispose()
    {
        if (_xvfb is { HasExited: false })
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        _xvfb?.Dispose();
        lock (_temp)
            foreach (var d in _temp)
                try { Directory.Delete(d, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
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
                var search = Exec("xdotool", ["search", "--onlyvisible", "--name", "^Tangleleap$"], env, TimeSpan.FromSeconds(10));
                var id = search.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
                if (search.ExitCode == 0 && id is not null && Output.Contains("first frame drawn"))
                {
                    // No window manager runs on the virtual display: focus is set directly.
                    Exec("xdotool", ["windowfocus", "--sync", id], env, TimeSpan.FromSeconds(10));
                    return id;
                }
                if (DateTime.UtcNow > until) throw new TimeoutException("no Tangleleap window appeared:\n" + Output);
                Thread.Sleep(100);
            }
        }

        /// <summary>Runs xdotool on the program's display (keys go to the focused window).</summary>
        public void Xdotool(params string[] args)
        {
            var r = Exec("xdotool", args, new Dictionary<string, string?> { ["DISPLAY"] = _owner.Display }, TimeSpan.FromSeconds(20));
            if (r.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {r.Output}");
        }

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
            if (!_process.HasExited) _process.Kill(true);
            _process.Dispose();
        }
    }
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
