using Crowbot.Game.Frontend;
using Crowbot.Game.Scenes;
using Crowbot.Game.Scenes.Gameplay;
using Xunit;
using Xunit.Abstractions;

namespace Crowbot.Game.Tests.Reliability;

/// <summary>
/// Restarting a level over and over must not cost memory: whatever one Gameplay scene built (people, cars, pools,
/// listeners, sound records) goes with it. The first loads warm caches and the JIT, so only the later reloads are
/// weighed, against a bound far above the noise of a settled heap and far below the 380 KB that each free-mode
/// reload once kept (the audio system's record of recent sounds held their sources, and so their scenes).
/// CROWBOT_RELOADS lengthens the run.
/// </summary>
[Collection(ProcessCollection.Name)]
public class ReloadMemoryTests : GameTestBase
{
    private const int ShortReloads = 10;
    private const long BoundPerReload = 64 * 1024;

    private readonly ITestOutputHelper _out;

    public ReloadMemoryTests(ITestOutputHelper output) : base(1f / 32f) => _out = output;

    private static long Settled()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(true);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void Reloading_the_Gameplay_scene_levels_off_in_managed_memory(int mode)
    {
        int reloads = int.TryParse(Environment.GetEnvironmentVariable("CROWBOT_RELOADS"), out int n) && n >= 6 ? n : ShortReloads;
        ModeSelection.modeNumber = mode;
        GameScenes.RegisterAll();
        var after = new long[reloads];
        var process = System.Diagnostics.Process.GetCurrentProcess();
        long firstSet = 0, lastSet = 0;
        for (int i = 0; i < reloads; i++)
        {
            Host.LoadScene(GameplayScene.Name);
            Host.RunSeconds(1f);
            after[i] = Settled();
            process.Refresh();
            if (i == 0) firstSet = process.WorkingSet64;
            lastSet = process.WorkingSet64;
        }
        var line = new System.Text.StringBuilder();
        for (int i = 0; i < reloads; i++) line.Append(after[i] / 1024).Append(' ');
        int warm = reloads / 3;
        double perReload = (after[reloads - 1] - after[warm]) / (double)(reloads - 1 - warm);
        _out.WriteLine($"mode {mode}, {reloads} loads, KB after each: {line}; {perReload / 1024:0.0} KB per reload after warm-up; " +
                       $"working set {firstSet / 1048576.0:0.0} -> {lastSet / 1048576.0:0.0} MB (not weighed: it moves with the whole test process)");
        Assert.True(perReload < BoundPerReload,
            $"mode {mode}: each reload after the first {warm} keeps {perReload / 1024:0.0} KB (KB after each load: {line})");
    }
}
