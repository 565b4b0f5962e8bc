namespace Tangleleap.Platform.Services.Downloads;

/// <summary>Asks the device whether an app with a package identifier is installed.</summary>
public interface IInstalledApps
{
    /// <summary>Whether an app with <paramref name="packageId"/> has a launch entry; false when the device cannot say.</summary>
    bool IsInstalled(string packageId);
}

/// <summary>
/// The desktop has no register of phone apps: nothing counts as installed, except the identifiers listed in
/// the <c>TANGLELEAP_INSTALLED_APPS</c> setting (comma-separated), which lets a tester see an app left out.
/// </summary>
public sealed class ListedInstalledApps : IInstalledApps
{
    private readonly HashSet<string> _installed;

    public ListedInstalledApps(IEnumerable<string>? installed = null) =>
        _installed = new HashSet<string>(installed ?? Array.Empty<string>(), StringComparer.Ordinal);

    public static ListedInstalledApps FromSetting(string? list) =>
        new((list ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    public bool IsInstalled(string packageId) => _installed.Contains(packageId);
}
