namespace Tangleleap.Platform.Storage;

/// <summary>
/// The per-user folder that holds the player's data: the settings database and, under <see cref="FilesPath"/>,
/// the files the game keeps (the promotion icon caches "Apps/" and "AppsPromotion/" and the like).
/// Never the working directory.
/// </summary>
/// <remarks>
/// Where it is, first match wins: an explicit override (the <c>--data-dir PATH</c> option, see
/// <see cref="FromCommandLine"/>); the <c>TANGLELEAP_DATA_DIR</c> environment variable;
/// <c>$XDG_DATA_HOME/tangleleap</c> when XDG_DATA_HOME is an absolute path; on Windows
/// <c>%LOCALAPPDATA%\tangleleap</c>; on macOS <c>~/Library/Application Support/tangleleap</c>; otherwise
/// <c>~/.local/share/tangleleap</c>. Creating the object touches nothing on disk; <see cref="GetDirectory"/> and the
/// settings store create folders when they need them.
/// </remarks>
public sealed class DataFolder
{
    /// <summary>Name of the game's folder inside the platform's data home.</summary>
    public const string AppFolderName = "tangleleap";

    /// <summary>Environment variable that overrides the folder (tests, portable installs).</summary>
    public const string EnvironmentVariable = "TANGLELEAP_DATA_DIR";

    /// <summary>Command-line option that overrides the folder: <c>--data-dir PATH</c> or <c>--data-dir=PATH</c>.</summary>
    public const string CommandLineOption = "--data-dir";

    /// <summary>Name of the subfolder for the game's own files.</summary>
    public const string FilesFolderName = "Files";

    /// <summary>Uses <paramref name="root"/> (made absolute) as the data folder.</summary>
    public DataFolder(string root)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(root);
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        FilesPath = Path.Combine(Root, FilesFolderName);
    }

    /// <summary>Absolute path of the data folder.</summary>
    public string Root { get; }

    /// <summary>Absolute path of the folder for the game's files (what the game calls its persistent data path).</summary>
    public string FilesPath { get; }

    /// <summary>Path of the settings database.</summary>
    public string SettingsDatabasePath => Path.Combine(Root, SqliteSettingsStore.FileName);

    /// <summary>
    /// Resolves the folder as the class remarks describe. <paramref name="overridePath"/> wins when not empty;
    /// <paramref name="environment"/> reads environment variables (the process environment when null).
    /// </summary>
    public static DataFolder Resolve(string? overridePath = null, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(overridePath)) return new DataFolder(overridePath);
        string? fromEnv = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return new DataFolder(fromEnv);
        string? xdg = environment("XDG_DATA_HOME");
        // The XDG rules say a relative value is invalid and must be ignored.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg))
            return new DataFolder(Path.Combine(xdg, AppFolderName));
        if (OperatingSystem.IsWindows())
            return new DataFolder(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName));
        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return new DataFolder(Path.Combine(home, "Library", "Application Support", AppFolderName));
        return new DataFolder(Path.Combine(home, ".local", "share", AppFolderName));
    }

    /// <summary>Resolves the folder, taking the override from a <c>--data-dir</c> option in <paramref name="args"/>.</summary>
    public static DataFolder FromCommandLine(IReadOnlyList<string> args, Func<string, string?>? environment = null) =>
        Resolve(FindOption(args), environment);

    /// <summary>The value of <c>--data-dir PATH</c> or <c>--data-dir=PATH</c> in <paramref name="args"/>, or null.</summary>
    public static string? FindOption(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == CommandLineOption) return i + 1 < args.Count ? args[i + 1] : null;
            if (args[i].StartsWith(CommandLineOption + "=", StringComparison.Ordinal))
                return args[i][(CommandLineOption.Length + 1)..];
        }
        return null;
    }

    /// <summary>
    /// The absolute path of <paramref name="relativePath"/> inside <see cref="FilesPath"/> ("Apps/icon_3.png").
    /// Both '/' and '\' separate folders.
    /// </summary>
    /// <exception cref="ArgumentException">The name is empty, rooted, or leads outside the files folder.</exception>
    public string GetFilePath(string relativePath) =>
        TryGetFilePath(relativePath, out string path)
            ? path
            : throw new ArgumentException($"'{relativePath}' is not a path inside the data folder.", nameof(relativePath));

    /// <summary>Like <see cref="GetFilePath"/>, returning false instead of throwing for a refused name.</summary>
    public bool TryGetFilePath(string? relativePath, out string path)
    {
        path = "";
        if (string.IsNullOrWhiteSpace(relativePath) || relativePath.Contains('\0')) return false;
        string normalised = relativePath.Replace('\\', '/');
        if (normalised.StartsWith('/') || Path.IsPathRooted(relativePath) || normalised.Contains(':')) return false;
        foreach (var part in normalised.Split('/'))
            if (part == "..") return false;
        string full = Path.GetFullPath(Path.Combine(FilesPath, normalised.Replace('/', Path.DirectorySeparatorChar)));
        string trimmed = Path.TrimEndingDirectorySeparator(full);
        if (!trimmed.StartsWith(FilesPath + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return false;
        path = full;
        return true;
    }

    /// <summary>The absolute path of a folder inside <see cref="FilesPath"/> ("AppsPromotion/"), created if missing.</summary>
    /// <exception cref="ArgumentException">The name is refused, as for <see cref="GetFilePath"/>.</exception>
    /// <exception cref="IOException">The folder cannot be created.</exception>
    public string GetDirectory(string relativePath)
    {
        string path = GetFilePath(relativePath);
        Directory.CreateDirectory(path);
        return path;
    }
}
