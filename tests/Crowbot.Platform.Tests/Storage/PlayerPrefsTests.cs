/*
 * Checks that the static PlayerPrefs facade passes its calls to the PreferenceStore held in
 * PlayerPrefs.Store, and that it opens a store itself when none is set. That property is state for
 * the whole process, so each test assigns it inside a try and sets it back to null in the finally.
 * The using declarations sit outside the try, so the store is let go before its temporary folder
 * is disposed.
 */
using Crowbot.Platform.Storage;
using Xunit;

namespace Crowbot.Platform.Tests.Storage;

/// <summary>
/// Tests in one xUnit collection run one after another, so two of them cannot swap the shared store
/// under each other.
/// </summary>
[Collection(ProcessCollection.Name)]
public class PlayerPrefsTests
{
    [Fact]
    public void The_facade_reads_and_writes_the_store_it_is_given()
    {
        using var dir = new TempFolder();
        try
        {
            PlayerPrefs.Store = new PreferenceStore(dir.Path);

            Assert.Equal(0, PlayerPrefs.GetInt("LevelPoints"));
            Assert.Equal(3, PlayerPrefs.GetInt("LevelPoints", 3));
            // The two reads above return fallbacks, 0 or the caller's 3, and must not create the
            // key.
            Assert.False(PlayerPrefs.HasKey("LevelPoints"));

            PlayerPrefs.SetInt("LevelPoints", 640);
            PlayerPrefs.SetInt("PlayerRobot2", 1);

            Assert.Equal(640, PlayerPrefs.GetInt("LevelPoints"));
            Assert.True(PlayerPrefs.HasKey("PlayerRobot2"));
            // Written through: a fresh store on the folder sees it without any save call.
            Assert.Equal(640, new PreferenceStore(dir.Path).GetInt("LevelPoints"));
        }
        finally
        {
            PlayerPrefs.Store = null;
        }
    }

    [Fact]
    public void Replacing_the_store_redirects_every_later_call()
    {
        using var first = new TempFolder();
        using var second = new TempFolder();
        try
        {
            var a = new PreferenceStore(first.Path);
            var b = new PreferenceStore(second.Path);
            PlayerPrefs.Store = a;
            PlayerPrefs.SetInt("CurrentLevel", 1);
            PlayerPrefs.Store = b;
            PlayerPrefs.SetInt("CurrentLevel", 2);

            Assert.Same(b, PlayerPrefs.Store);
            Assert.Equal(2, PlayerPrefs.GetInt("CurrentLevel"));
            // Still 1: the write of 2 went to b alone, in memory and on disk.
            Assert.Equal(1, a.GetInt("CurrentLevel"));
            Assert.Equal(1, new PreferenceStore(first.Path).GetInt("CurrentLevel"));
        }
        finally
        {
            PlayerPrefs.Store = null;
        }
    }

    [LinuxFact]
    public void Without_a_store_set_the_first_use_opens_one_in_the_user_data_folder()
    {
        using var dir = new TempFolder();
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", dir.Path);
            // With the store cleared, the next call has to open one, and by then the variable
            // already points at the temporary folder.
            PlayerPrefs.Store = null;

            PlayerPrefs.SetInt("LevelsDone", 2);

            Assert.Equal(Path.Combine(dir.Path, "crowbot"), PlayerPrefs.Store.Folder);
            Assert.Same(PlayerPrefs.Store, PlayerPrefs.Store);
            Assert.Equal(2, new PreferenceStore(Path.Combine(dir.Path, "crowbot")).GetInt("LevelsDone"));
        }
        finally
        {
            PlayerPrefs.Store = null;
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}
