/*
 * Checks that DataFolderLock.TryTake gives a folder to one holder, refuses a second, and grants it
 * again after Dispose. The last out argument depends on the outcome: the lock file's path when
 * taken, a description of the holder when held elsewhere, the reason when unavailable.
 */
using Crowbot.Platform.Storage;
using Xunit;

namespace Crowbot.Platform.Tests.Storage;

public class DataFolderLockTests
{
    [Fact]
    public void A_folder_is_held_by_one_taker_at_a_time_and_free_again_once_it_lets_go()
    {
        using var dir = new TempFolder();
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(dir.Path, out DataFolderLock? first, out string where));
        Assert.Equal(Path.Combine(dir.Path, DataFolderLock.FileName), where);

        // A second open of the lock, even from this process, is refused.
        Assert.Equal(DataFolderLock.Outcome.HeldElsewhere, DataFolderLock.TryTake(dir.Path, out DataFolderLock? second, out string holder));
        Assert.Null(second);
        Assert.Equal("another copy of the game", holder);

        // While the first lock is held a further take is refused, so it has to be disposed before
        // the next call can succeed.
        first!.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(dir.Path, out DataFolderLock? again, out _));
        again!.Dispose();
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_no_lock_and_says_why()
    {
        using var dir = new TempFolder();
        string file = dir.Sub("a-file");
        File.WriteAllText(file, "not a folder");

        Assert.Equal(DataFolderLock.Outcome.Unavailable, DataFolderLock.TryTake(Path.Combine(file, "crowbot"), out DataFolderLock? none, out string why));
        Assert.Null(none);
        Assert.Contains(DataFolderLock.FileName, why);
    }
}
