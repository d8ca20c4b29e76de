using Crowbot.Platform.Storage;
using Xunit;

namespace Crowbot.Platform.Tests.Storage;

public class DirectorySyncTests
{
    [LinuxFact]
    public void On_linux_a_folder_can_be_flushed_and_a_missing_one_is_reported()
    {
        using var dir = new TempFolder();
        // The path goes to libc as UTF-8; a name outside ASCII shows the encoding is right.
        string accented = dir.Sub("\u00e9t\u00e9 \ud83d\udc13");
        Directory.CreateDirectory(accented);

        Assert.True(DirectorySync.IsAvailable);
        Assert.True(DirectorySync.Flush(dir.Path));
        Assert.True(DirectorySync.Flush(accented));
        Assert.False(DirectorySync.Flush(dir.Sub("missing")));
    }
}
