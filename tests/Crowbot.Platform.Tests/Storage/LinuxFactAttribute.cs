using Xunit;

namespace Crowbot.Platform.Tests.Storage;

/// <summary>A test of behaviour that only Linux (or a Linux-like system) has; skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "checks the Linux behaviour and this is not Linux";
    }
}
