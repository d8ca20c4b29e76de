using Crowbot.Game.Tests.Level;
using Crowbot.Platform.Storage;
using Xunit;

namespace Crowbot.Game.Tests.Reliability;

/// <summary>
/// A completion saves progress (the unlock in level mode, the next record in free mode) and pays the reward. The
/// process may be killed at any instant in between, so every state the data file passes through on disk is
/// opened as a restarted game would open it: each must show the level either not yet done and unpaid, or done
/// and paid, never one without the other (unlocked but unpaid, or paid and still locked, to be paid again).
/// </summary>
public class CompletionDurabilityTests : LevelTestBase
{
    private readonly List<byte[]> _onDisk = new();

    private void WatchDisk()
    {
        // Raised before each write: what is on disk then is what a kill at that instant would leave.
        PlayerPrefs.Store.Changing += (_, _) =>
        {
            if (File.Exists(PlayerPrefs.Store.FilePath)) _onDisk.Add(File.ReadAllBytes(PlayerPrefs.Store.FilePath));
        };
    }

    private (int progress, int coins) Reopen(byte[] file, string progressKey)
    {
        string folder = Path.Combine(PrefsFolder, "after-kill-" + _onDisk.IndexOf(file));
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, PreferenceStore.FileName), file);
        var store = new PreferenceStore(folder);
        return (store.GetInt(progressKey), store.GetInt("LevelPoints"));
    }

    [Theory]
    // mode, progress key, stored progress before, progress after
    [InlineData(0, "LevelsDone", 0, 1)]
    [InlineData(1, "FreeModeLevel", 0, 1)]
    public void A_kill_at_any_moment_of_a_completion_never_splits_the_unlock_from_the_reward(int mode, string key, int before, int after)
    {
        PlayerPrefs.SetInt(key, before);
        PlayerPrefs.SetInt("LevelPoints", 1000);
        PlayerPrefs.SetInt("CurrentLevel", 0);
        if (mode == 0) BuildLevelMode(() => LevelScene.SimpleLevels(3));
        else BuildFreeMode(LevelScene.Records((100, 5), (200, 5), (300, 5)));
        Host.RunFrames(1);
        WatchDisk();
        Scene.Gm.StartCoroutine(Scene.Gm.LevelComplete());
        Host.RunSeconds(2f + 5.5f);

        int total = int.Parse(Scene.Ui.totalScoreText.text);
        Assert.Equal(after, PlayerPrefs.GetInt(key));
        Assert.Equal(1000 + total, PlayerPrefs.GetInt("LevelPoints"));
        _onDisk.Add(File.ReadAllBytes(PlayerPrefs.Store.FilePath));
        Assert.True(_onDisk.Count >= 2, "the completion was written to disk");
        foreach (byte[] file in _onDisk)
        {
            (int progress, int coins) = Reopen(file, key);
            bool untouched = progress == before && coins == 1000;
            bool done = progress == after && coins == 1000 + total;
            Assert.True(untouched || done, $"a kill here leaves {key} {progress} with {coins} coins (before {before}/1000, after {after}/{1000 + total})");
        }
    }

    [Fact]
    public void Both_values_of_a_joint_save_reach_the_disk_in_one_write_and_a_refused_key_does_not_stop_the_other()
    {
        var store = PlayerPrefs.Store;
        store.SetInt("LevelPoints", 5);
        var writes = new List<(string, int)>();
        store.Changing += (k, v) => writes.Add((k, v));
        DateTime stamp = File.GetLastWriteTimeUtc(store.FilePath);

        store.SetInts("LevelsDone", 2, "LevelPoints", 700);
        Assert.Equal(new[] { ("LevelsDone", 2), ("LevelPoints", 700) }, writes);
        var reread = new PreferenceStore(PrefsFolder);
        Assert.Equal((2, 700), (reread.GetInt("LevelsDone"), reread.GetInt("LevelPoints")));
        // The backup is the file before the joint write: it holds neither new value.
        File.Copy(store.BackupPath, Path.Combine(PrefsFolder, "prev.json"));
        Directory.CreateDirectory(Path.Combine(PrefsFolder, "prev"));
        File.Move(Path.Combine(PrefsFolder, "prev.json"), Path.Combine(PrefsFolder, "prev", PreferenceStore.FileName));
        var previous = new PreferenceStore(Path.Combine(PrefsFolder, "prev"));
        Assert.Equal((0, 5), (previous.GetInt("LevelsDone"), previous.GetInt("LevelPoints")));

        writes.Clear();
        store.SetInts("LevelsDone", 2, "LevelPoints", 700);
        Assert.Empty(writes);
        store.SetInts("bad/key\n", 1, "LevelPoints", 710);
        Assert.Equal(new[] { ("LevelPoints", 710) }, writes);
        Assert.Equal(710, new PreferenceStore(PrefsFolder).GetInt("LevelPoints"));
        Assert.True(File.GetLastWriteTimeUtc(store.FilePath) >= stamp);
    }
}
