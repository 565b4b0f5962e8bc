namespace Tangleleap.Platform.Tests.Storage;

/// <summary>A theory whose expectations are Linux paths; skipped elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "expects Linux paths";
    }
}
