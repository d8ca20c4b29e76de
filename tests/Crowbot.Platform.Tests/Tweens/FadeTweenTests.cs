/*
 * Runs fades and other value tweens on a simulated 60 Hz clock and checks the values they reach,
 * their handles and their completion callbacks. Each test builds its own TweenFixture, starts
 * tweens on its image or label, and advances time with f.Seconds or f.Host.RunFrames before
 * reading results. Expected values follow from start value, elapsed share of the duration and
 * ease, so a changed duration or wait means working the numbers out again. Later tests cover
 * destroyed targets, scene changes and memory use.
 */
using System.Collections;
using Crowbot.Platform.Core;
using Crowbot.Platform.Tweens;
using Xunit;

namespace Crowbot.Platform.Tests.Tweens;

public class FadeTweenTests
{
    /// <summary>
    /// The image starts at alpha 0 and fades to 1 in 2 s, so 1 s of running time gives 1 / 2 = 0.5.
    /// At scale 2 the same second holds 2 s of game time, which already finishes the fade.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.5f)]   // game time, playing
    [InlineData(false, 0f, 0f)]     // game time, paused: it waits
    [InlineData(true, 0f, 0.5f)]    // real time goes on while paused
    [InlineData(true, 1f, 0.5f)]
    [InlineData(false, 2f, 1f)]     // double speed: done at 1 s
    public void A_two_second_fade_is_half_way_after_one_second(bool realTime, float timeScale, float alphaAtOne)
    {
        using var f = new TweenFixture();
        Time.timeScale = timeScale;
        TweenHandle h = Tween.FadeAlpha(f.Fade, 1f, 2f, realTime);
        f.Seconds(1f);
        Assert.Equal(alphaAtOne, f.Fade.color.a, 3);
        // Only the double speed row has arrived by now, so only there must the handle report that
        // it has ended.
        Assert.Equal(alphaAtOne < 1f, h.isPlaying);
        // Normal speed lets the paused row, still at alpha 0, run its full 2 s within the next
        // wait.
        Time.timeScale = 1f;
        f.Seconds(2f);
        Assert.Equal(1f, f.Fade.color.a);
        Assert.False(h.isPlaying);
    }

    [Fact]
    public void The_fade_keeps_the_colour_and_lands_exactly_on_the_target_with_one_completion()
    {
        using var f = new TweenFixture();
        f.Fade.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        int done = 0;
        Tween.FadeAlpha(f.Fade, 0f, 1.5f).OnComplete(() => done++);
        f.Seconds(0.75f);
        Assert.Equal(0.5f, f.Fade.color.a, 3);
        // The fade has 0.75 s left, so this runs 0.25 s past its end. A callback that fired again
        // on later frames would show in the count.
        f.Seconds(1f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), f.Fade.color);
        Assert.Equal(1, done);
        Assert.Equal(0, f.Tweens.activeCount);
    }

    /// <summary>
    /// Starts each fade and then waits on the same clock, recording the alpha at the moment a wait
    /// ends. The test thereby sees whether a tween and a WaitForSeconds of equal length finish
    /// together.
    /// </summary>
    private sealed class FadeRoutine : Behaviour
    {
        public Crowbot.Platform.UI.Image? img;
        public readonly List<float> alphas = new();

        public IEnumerator Run()
        {
            img!.color = img.color.WithAlpha(0f);
            Tween.FadeAlpha(img, 1f, 1.5f);
            yield return new WaitForSeconds(1.5f);
            alphas.Add(img.color.a);
            Tween.FadeAlpha(img, 0f, 1.5f);
            yield return new WaitForSeconds(1f);
            alphas.Add(img.color.a);
        }
    }

    [Fact]
    public void A_fade_started_by_a_routine_is_complete_when_a_wait_of_its_length_ends()
    {
        using var f = new TweenFixture();
        var r = f.Canvas.gameObject.AddComponent<FadeRoutine>();
        r.img = f.Fade;
        r.StartCoroutine(r.Run());
        // The waits add up to 2.5 s, which leaves half a second to spare, so both samples exist
        // when the list is read.
        f.Seconds(3f);
        // One frame moves a 1.5 s fade by (1/60) / 1.5 = 1/90, which is the slack allowed on
        // either side of 1/3 in the second check.
        Assert.Equal(1f, r.alphas[0], 2);
        // A second into the 1.5 s fade-out, give or take the frame that float clock sums put the wait's end in.
        Assert.InRange(r.alphas[1], 1f / 3f - 1f / 90f - 1e-3f, 1f / 3f + 1f / 90f + 1e-3f);
    }

    [Fact]
    public void A_new_fade_on_the_same_image_replaces_the_running_one()
    {
        using var f = new TweenFixture();
        TweenHandle first = Tween.FadeAlpha(f.Fade, 1f, 2f);
        f.Seconds(1f);
        // The replacement starts from the alpha the first fade had reached, 0.5, so halfway
        // through its own second it stands at 0.25. The first handle must be dead at once, before
        // another frame runs.
        TweenHandle second = f.Fade.DOFade(0f, 1f);
        Assert.False(first.isPlaying);
        f.Seconds(0.5f);
        Assert.Equal(0.25f, f.Fade.color.a, 3);
        Assert.True(second.isPlaying);
        f.Seconds(1f);
        Assert.Equal(0f, f.Fade.color.a);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_complete_jumps_to_the_end()
    {
        using var f = new TweenFixture();
        int done = 0;
        TweenHandle h = Tween.FadeAlpha(f.Fade, 1f, 2f).OnComplete(() => done++);
        f.Seconds(0.5f);
        // A quarter of the 2 s has passed, so the alpha freezes at 0.25. Kill does not count as
        // completion, hence the callback count stays 0.
        h.Kill();
        f.Seconds(1f);
        Assert.Equal(0.25f, f.Fade.color.a, 3);
        Assert.Equal(0, done);

        h = Tween.FadeAlpha(f.Fade, 0.9f, 2f).OnComplete(() => done++);
        f.Seconds(0.2f);
        // No frame runs between this call and the checks, so Complete itself must write the exact
        // target and call the callback.
        h.Complete();
        Assert.Equal(0.9f, f.Fade.color.a);
        Assert.Equal(1, done);
        // Both calls hit a handle whose tween has already ended, and must not fire the callback a
        // second time.
        h.Complete();
        h.Kill();
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_stale_handle_cannot_touch_the_tween_that_reuses_its_record()
    {
        using var f = new TweenFixture();
        TweenHandle old = Tween.FadeAlpha(f.Fade, 1f, 0.1f);
        // Runs well past the 0.1 s duration, so the first tween has ended before the next one is
        // created.
        f.Seconds(0.5f);
        Assert.False(old.isPlaying);
        TweenHandle fresh = Tween.FadeAlpha(f.Fade, 0f, 1f);
        // Three kinds of access through the old handle: stopping, changing the ease and setting
        // the callback. If any reached the new tween it would stop, show a callback, or throw when
        // it completes.
        old.Kill();
        old.SetEase(Ease.OutBounce);
        old.onComplete = () => throw new InvalidOperationException("stale");
        Assert.True(fresh.isPlaying);
        Assert.Null(fresh.onComplete);
        f.Seconds(1.2f);
        Assert.Equal(0f, f.Fade.color.a);
    }

    [Fact]
    public void Delay_and_ease()
    {
        using var f = new TweenFixture();
        // The delay comes before the duration, so the fade runs from 0.5 s to 1.5 s. At 1 s it is
        // half done, and OutQuad gives 1 - (1 - 0.5)² = 0.75.
        Tween.FadeAlpha(f.Fade, 1f, 1f).SetDelay(0.5f).SetEase(Ease.OutQuad);
        f.Seconds(0.5f);
        Assert.Equal(0f, f.Fade.color.a, 3);
        f.Seconds(0.5f);
        Assert.Equal(0.75f, f.Fade.color.a, 2);
    }

    [Fact]
    public void Zero_duration_lands_at_the_next_frame()
    {
        using var f = new TweenFixture();
        int done = 0;
        // Even without a duration the call itself changes nothing. Value and callback both arrive
        // with the first frame.
        Tween.FadeAlpha(f.Fade, 1f, 0f).OnComplete(() => done++);
        Assert.Equal(0f, f.Fade.color.a);
        f.Host.RunFrames(1);
        Assert.Equal(1f, f.Fade.color.a);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tween_quietly()
    {
        using var f = new TweenFixture();
        int done = 0;
        TweenHandle h = Tween.FadeAlpha(f.Fade, 1f, 1f).OnComplete(() => done++);
        f.Seconds(0.2f);
        // Destroying the image's object ends the tween without calling the callback, even though
        // the rest of its second then passes.
        EngineObject.Destroy(f.Fade.gameObject);
        f.Seconds(1f);
        Assert.False(h.isPlaying);
        Assert.Equal(0, done);
    }

    [Fact]
    public void A_scene_change_ends_every_tween()
    {
        using var f = new TweenFixture();
        SceneManager.RegisterScene("TweenEmpty", _ => { });
        Tween.FadeAlpha(f.Fade, 1f, 5f);
        f.Label.DOText("123", 5f);
        Assert.Equal(2, f.Tweens.activeCount);
        // Both tweens have almost 5 s to go, so only the scene change can bring the count to 0.
        f.Host.LoadScene("TweenEmpty");
        Assert.Equal(0, f.Tweens.activeCount);
    }

    [Fact]
    public void Value_colour_scale_and_move_tweens()
    {
        using var f = new TweenFixture();
        var seen = new List<float>();
        // Four kinds of tween run side by side. Halfway, the linear ones give 15, 0.5 and 1.5,
        // while InQuad gives 0.5² × 10 = 2.5. Scale and move share one transform without replacing
        // each other, unlike two fades on one image.
        Tween.Float(10f, 20f, 1f, v => seen.Add(v));
        f.Fade.DOColor(new Color(1, 0, 0, 1), 1f);
        f.Label.transform.DOScale(new System.Numerics.Vector3(2, 2, 2), 1f);
        f.Label.transform.DOLocalMove(new System.Numerics.Vector3(0, 10, 0), 1f).SetEase(Ease.InQuad);
        f.Seconds(0.5f);
        Assert.Equal(15f, seen[^1], 3);
        Assert.Equal(0.5f, f.Fade.color.r, 3);
        Assert.Equal(1.5f, f.Label.transform.localScale.X, 3);
        Assert.Equal(2.5f, f.Label.transform.localPosition.Y, 3);
        f.Seconds(0.6f);
        Assert.Equal(20f, seen[^1]);
        Assert.Equal(new Color(1, 0, 0, 1), f.Fade.color);
        // DOKill returns how many running tweens it stopped on this transform, so finished ones do
        // not count.
        Assert.Equal(0, f.Label.transform.DOKill());   // both ended
        f.Label.transform.DOScale(System.Numerics.Vector3.One, 1f);
        f.Label.transform.DOLocalMove(System.Numerics.Vector3.Zero, 1f);
        f.Seconds(0.5f);
        Assert.Equal(2, f.Label.transform.DOKill());
        Assert.Equal(1.5f, f.Label.transform.localScale.X, 2);   // killed where they were
        Assert.Equal(0, f.Tweens.activeCount);
    }

    [Fact]
    public void Running_and_restarting_tweens_allocates_nothing_after_warm_up()
    {
        using var f = new TweenFixture();
        // Warm-up takes the same calls as the measured loop and lets every tween end, so one-time
        // allocations happen before the counter is read.
        for (int i = 0; i < 3; i++)
        {
            Tween.FadeAlpha(f.Fade, i % 2, 0.5f);
            f.Label.DOText("12345", 0.5f, true, ScrambleMode.Numerals, "000");
            f.Seconds(0.6f);
        }
        // The counter covers this thread only, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            Tween.FadeAlpha(f.Fade, i % 2, 0.25f);
            f.Label.DOText("12345", 0.25f, true, ScrambleMode.Numerals, "000");
            // 0.3 s is 18 frames against the 15 a 0.25 s tween needs, so each round starts after
            // the previous tweens have ended.
            f.Seconds(0.3f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
