using System.Runtime.CompilerServices;
using Xunit;

namespace Crowbot.Platform.Tests.Storage;

/// <summary>A test of behaviour that only Linux (or a Linux-like system) has; skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute([CallerFilePath] string file = "", [CallerMemberName] string test = "")
    {
        if (OperatingSystem.IsLinux()) return;
        Skip = "checks the Linux behaviour and this is not Linux";
        DisplayName = SkippedTest.Name(file, test, Skip);
    }
}
