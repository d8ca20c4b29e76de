using Xunit;

namespace Crowbot.Platform.Tests.Storage;

/// <summary>A table of cases of behaviour that only Linux (or a Linux-like system) has; skipped elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "checks the Linux behaviour and this is not Linux";
    }
}
