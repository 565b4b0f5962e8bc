using System.Diagnostics;

namespace Tangleleap.Platform.Tests.Storage;

/// <summary>Starts the StoreKillChild helper (built next to the tests) with its output redirected, for the kill tests.</summary>
public static class KillChild
{
    public static Process Start(params string[] arguments)
    {
        string child = Path.Combine(AppContext.BaseDirectory, "StoreKillChild.dll");
        Assert.True(File.Exists(child), $"helper not built next to the tests: {child}");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(child);
        foreach (var a in arguments) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }
}
