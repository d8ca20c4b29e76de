/*
 * Tests two separate pieces of the front end: the settings menu, which passes volume and quality
 * on to the platform, and the swipe carousel, which eases a scrollbar to the nearest item.
 * Settings and Carousel build small objects by hand instead of loading a scene. The carousel tests
 * follow one pattern: hold the mouse button, set the bar, run a frame so the carousel sees that
 * position, release, then run enough frames for the easing to finish. Items are spread evenly over
 * the bar from 0 to 1, and the expected values follow from that.
 */
using System.Numerics;
using Crowbot.Game.Frontend;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Frontend;

public class SettingsAndCarouselTests : GameTestBase
{
    public override void Dispose()
    {
        // The quality level is global and would carry over into other tests, so it is put back to
        // 2, the highest, after each one.
        QualitySettings.SetQualityLevel(2);
        base.Dispose();
    }

    private ScriptedInputBackend Pointer => Host.World.GetSystem<InputSystem>().Scripted;

    /// <summary>
    /// Building inside the host's build scope lets the mixer and highlights be assigned before the
    /// component wakes. The three highlights start hidden, in the order of the quality levels.
    /// </summary>
    private SettingMenu Settings() => Host.Build(() =>
    {
        var go = new GameObject("Settings");
        SettingMenu s = go.AddComponent<SettingMenu>();
        s.audioMixer = AudioMixer.Master;
        s.highLighter = new[] { MenuRig.Hidden("Low", go.transform), MenuRig.Hidden("Medium", go.transform), MenuRig.Hidden("High", go.transform) };
        return s;
    });

    [Theory]
    [InlineData(-80f)]
    [InlineData(-12.5f)]
    [InlineData(0f)]
    public void The_volume_goes_to_the_mixer_unchanged(float db)
    {
        SettingMenu s = Settings();
        s.SetVolume(db);
        Assert.True(AudioMixer.Master.GetFloat("Volume", out float value));
        Assert.Equal(db, value);
    }

    [Theory]
    [InlineData(0, new[] { true, false, false })]
    [InlineData(1, new[] { false, true, false })]
    [InlineData(2, new[] { false, false, true })]
    public void A_quality_level_is_applied_and_highlighted(int level, bool[] lit)
    {
        SettingMenu s = Settings();
        // Another level is set first, so the check cannot pass merely because the wanted level was
        // already active. For level 2 that is (2 + 1) % 3 = 0.
        s.SetQuality((level + 1) % 3);
        s.SetQuality(level);
        Assert.Equal(level, QualitySettings.GetQualityLevel());
        Assert.Equal(lit, s.highLighter.Select(h => h.activeSelf));
    }

    [Fact]
    public void A_quality_level_outside_the_three_still_sets_the_level_but_leaves_the_highlights()
    {
        SettingMenu s = Settings();
        s.SetQuality(0);
        // Level 3 is one too many and ends up as 2, the highest, while the highlight stays on the
        // level chosen before it.
        s.SetQuality(3);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.Equal(new[] { true, false, false }, s.highLighter.Select(h => h.activeSelf));
    }

    /// <summary>
    /// The items become children of the content before the carousel component is added to it, and
    /// the scrollbar is handed over as a game object, not as the component.
    /// </summary>
    private (swipe carousel, Scrollbar bar, Transform content) Carousel(int items) => Host.Build(() =>
    {
        var bar = new GameObject("Scrollbar").AddComponent<Scrollbar>();
        var content = new GameObject("Content");
        for (int i = 0; i < items; i++) _ = new GameObject("Item " + i, content.transform);
        swipe c = content.AddComponent<swipe>();
        c.scrollbar = bar.gameObject;
        return (c, bar, content.transform);
    });

    private static float[] ScalesX(Transform content) =>
        Enumerable.Range(0, content.childCount).Select(i => content.GetChild(i).localScale.X).ToArray();

    [Fact]
    public void On_release_the_bar_eases_to_the_nearest_item_and_that_item_grows_while_the_others_shrink()
    {
        var (_, bar, content) = Carousel(5);
        // The one frame with the button held matters: it lets the carousel take 0.3 as the
        // player's position before the release starts the snap.
        Pointer.PressMouse(0);
        bar.value = 0.3f;
        Host.RunFrames(1);
        Pointer.ReleaseMouse(0);

        Host.RunFrames(1);
        // Nearest item to 0.3 with four gaps of 0.25 is item 1 at 0.25: one tenth of the way per frame.
        Assert.Equal(0.3f + (0.25f - 0.3f) * 0.1f, bar.value, 5);
        Host.RunFrames(120);

        // After 120 frames the starting distance of 0.05 has shrunk by 0.9 each frame to well
        // under a millionth, so three decimals are reached easily.
        Assert.Equal(0.25f, bar.value, 3);
        float[] scales = ScalesX(content);
        Assert.Equal(1f, scales[1], 3);
        Assert.All(scales.Where((_, i) => i != 1), s => Assert.Equal(0.8f, s, 3));
        // The carousel scales in two dimensions only, which leaves Z at 0 for the grown item and
        // the shrunk ones alike.
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(0f, content.GetChild(i).localScale.Z));
    }

    [Fact]
    public void While_held_the_bar_follows_the_player_and_nothing_snaps()
    {
        var (_, bar, _) = Carousel(3);
        Pointer.PressMouse(0);
        bar.value = 0.2f;
        Host.RunFrames(30);
        Assert.Equal(0.2f, bar.value);
    }

    [Fact]
    public void A_position_exactly_halfway_between_two_items_snaps_nothing_and_grows_nothing()
    {
        // Three items sit at 0, 0.5 and 1, so 0.25 is equally far from the first two. Neither
        // counts as nearest, and the bar and the scales stay as they were.
        var (_, bar, content) = Carousel(3);
        Pointer.PressMouse(0);
        bar.value = 0.25f;
        Host.RunFrames(1);
        Pointer.ReleaseMouse(0);
        Host.RunFrames(30);

        Assert.Equal(0.25f, bar.value);
        Assert.All(ScalesX(content), s => Assert.Equal(1f, s));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void With_one_item_or_none_the_carousel_does_nothing(int items)
    {
        // The spacing is one divided by the number of items less one, which has no meaning for a
        // single item; bar and scales must stay untouched.
        var (_, bar, content) = Carousel(items);
        bar.value = 0.4f;
        Host.RunFrames(30);
        Assert.Equal(0.4f, bar.value);
        Assert.All(ScalesX(content), s => Assert.Equal(1f, s));
    }

    [Fact]
    public void Items_added_later_take_part_from_the_next_frame()
    {
        var (_, bar, content) = Carousel(2);
        Host.RunFrames(5);
        // The position 0.55 tells old spacing from new: with two items the bar would go to 1, with
        // three it goes to 0.5.
        Host.Build(() => new GameObject("Item 2", content));
        Pointer.PressMouse(0);
        bar.value = 0.55f;
        Host.RunFrames(1);
        Pointer.ReleaseMouse(0);
        Host.RunFrames(200);

        // Three items sit at 0, 0.5 and 1: the bar settles on the middle one.
        Assert.Equal(0.5f, bar.value, 3);
        Assert.Equal(new Vector3(1f, 1f, 0f), content.GetChild(1).localScale, new ApproxVector(1e-3f));
    }

    /// <summary>
    /// Treats two vectors as equal when they are no further apart than the tolerance. Near values
    /// cannot be given matching hashes in general, so one constant hash keeps equal vectors from
    /// ever having different ones.
    /// </summary>
    private sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
