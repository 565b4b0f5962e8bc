/*
 * Checks how the data folder's root is picked and how names become paths below it. The environment
 * is handed to Resolve as a lookup function built from test rows, so a case does not depend on the
 * variables of the machine. The path tests construct DataFolder directly on a root: the name
 * theory compares computed paths, while the last test creates a real directory in a temporary
 * folder.
 */
using Tangleleap.Platform.Storage;

namespace Tangleleap.Platform.Tests.Storage;

public sealed class DataFolderTests
{
    /// <summary>
    /// An unknown name yields the default tuple, whose Value is null, so the lookup answers null as
    /// for an unset variable.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    /// <summary>
    /// The override and TANGLELEAP_DATA_DIR are taken as they are, while a data home gets
    /// "tangleleap" appended. A relative XDG_DATA_HOME is passed over in favour of HOME, and an
    /// empty override counts as none.
    /// </summary>
    public static TheoryData<string?, string[], string> Resolutions => new()
    {
        // override, environment (name=value), expected root
        { "/opt/portable/data", ["TANGLELEAP_DATA_DIR=/env/dir", "XDG_DATA_HOME=/xdg", "HOME=/home/p"], "/opt/portable/data" },
        { null, ["TANGLELEAP_DATA_DIR=/env/dir", "XDG_DATA_HOME=/xdg", "HOME=/home/p"], "/env/dir" },
        { null, ["XDG_DATA_HOME=/xdg", "HOME=/home/p"], "/xdg/tangleleap" },
        { null, ["XDG_DATA_HOME=relative/xdg", "HOME=/home/p"], "/home/p/.local/share/tangleleap" },
        { null, ["HOME=/home/p"], "/home/p/.local/share/tangleleap" },
        { "", ["HOME=/home/p"], "/home/p/.local/share/tangleleap" },
    };

    [LinuxTheory, MemberData(nameof(Resolutions))]
    public void The_folder_comes_from_the_override_then_the_variable_then_the_data_home(string? overridePath, string[] env, string expected)
    {
        // Splits at the first '=', so "HOME=/home/p" gives ("HOME", "/home/p"); an entry without
        // '=' would throw.
        var vars = env.Select(e => (e[..e.IndexOf('=')], e[(e.IndexOf('=') + 1)..])).ToArray();

        var folder = DataFolder.Resolve(overridePath, Env(vars));

        Assert.Equal(expected, folder.Root);
        Assert.Equal(expected + "/settings.db", folder.SettingsDatabasePath);
        Assert.Equal(expected + "/Files", folder.FilesPath);
    }

    [Theory]
    [InlineData(new[] { "--data-dir", "/tmp/d" }, "/tmp/d")]
    [InlineData(new[] { "-x", "--data-dir=/tmp/e", "y" }, "/tmp/e")]
    [InlineData(new[] { "--data-dir" }, null)]
    [InlineData(new[] { "--data-directory", "/tmp/f" }, null)]
    public void The_command_line_option_is_found_in_both_spellings(string[] args, string? expected) =>
        Assert.Equal(expected, DataFolder.FindOption(args));

    /// <summary>
    /// A null expectation means the name is refused. "Apps/../../x" enters one folder and climbs
    /// two, ending above the root; backslashes count as separators on Linux too.
    /// </summary>
    [Theory]
    [InlineData("Apps/icon.png", "Apps/icon.png")]
    [InlineData("AppsPromotion/", "AppsPromotion/")]
    [InlineData("a/./b.txt", "a/b.txt")]
    [InlineData("Apps\\icon.png", "Apps/icon.png")]
    [InlineData("..", null)]
    [InlineData("../settings.db", null)]
    [InlineData("Apps/../../x", null)]
    [InlineData("Apps\\..\\..\\x", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("C:\\x", null)]
    [InlineData("", null)]
    [InlineData(".", null)]
    [InlineData("a\0b", null)]
    public void File_paths_stay_inside_the_files_folder(string name, string? expectedRelative)
    {
        var folder = new DataFolder(Path.Combine(Path.GetTempPath(), "tangleleap-paths"));

        bool ok = folder.TryGetFilePath(name, out string path);

        Assert.Equal(expectedRelative is not null, ok);
        if (expectedRelative is null)
        {
            // The throwing variant has to refuse the same names as TryGetFilePath.
            Assert.Throws<ArgumentException>(() => folder.GetFilePath(name));
            return;
        }
        string expected = Path.Combine(folder.FilesPath, expectedRelative.Replace('/', Path.DirectorySeparatorChar));
        Assert.Equal(expected, path);
    }

    [Fact]
    public void A_cache_folder_is_created_inside_the_files_folder()
    {
        using var dir = new TempFolder();
        var folder = new DataFolder(dir.Path);

        string apps = folder.GetDirectory("Apps/");

        Assert.True(Directory.Exists(apps));
        // The trailing slash of "Apps/" survives in the result.
        Assert.Equal(Path.Combine(dir.Path, "Files", "Apps") + Path.DirectorySeparatorChar, apps);
    }
}
