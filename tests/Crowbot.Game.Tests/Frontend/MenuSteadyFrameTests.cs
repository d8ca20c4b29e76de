/*
 * Measures managed memory allocated on three menu screens and expects zero bytes per frame. The
 * test loads the menu scene, jumps to a screen through MenuManager.LoadMenu, and BytesPerFrame
 * compares the thread's allocation counter before and after a run of frames.
 */
using Crowbot.Game.Frontend;
using Crowbot.Game.Scenes;
using Crowbot.Platform.Core;
using Xunit;
using Xunit.Abstractions;

namespace Crowbot.Game.Tests.Frontend;

/// <summary>The menu's own components allocate nothing frame to frame once a screen has settled.</summary>
public class MenuSteadyFrameTests : GameTestBase
{
    private readonly ITestOutputHelper _out;

    public MenuSteadyFrameTests(ITestOutputHelper output)
    {
        _out = output;
        MenuScene.Register();
    }

    private long BytesPerFrame(int frames)
    {
        // Thirty unmeasured frames let one-off allocations from opening the screen pass first. The
        // result is a whole-number division: 600 bytes over 300 frames gives 2.
        Host.RunFrames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(frames);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
    }

    [Theory]
    [InlineData("Main Menu")]
    [InlineData("Garage")]
    [InlineData("Level Selection")]
    public void A_settled_screen_allocates_nothing_per_frame(string screen)
    {
        Host.LoadScene(MenuScene.Name);
        Host.RunFrames(2);
        var manager = GameObject.FindObjectOfType<MenuManager>()!;
        // Screens are matched by object name, so the inline names must equal those in the menu
        // scene.
        int index = Array.FindIndex(manager.menuObjects, o => o.name == screen);
        manager.LoadMenu(index);
        long bytes = BytesPerFrame(300);
        _out.WriteLine($"{screen}: {bytes} bytes per frame");
        Assert.Equal(0, bytes);
    }
}
