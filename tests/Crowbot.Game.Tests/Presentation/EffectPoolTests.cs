/*
 * Checks how EffectPool reuses copies of an effect template whose DisableDestroyAfterTime hides
 * them, and how it treats copies that destroy themselves. Show hands out a hidden copy if there is
 * one and otherwise makes another, Prepare makes copies ahead of need, and CopiesOf reports how
 * many are kept for a template. A copy becomes free by hiding itself when its life ends, so the
 * tests step the host to move copies from busy to free.
 */
using System.Numerics;
using Crowbot.Game.Art.Actors;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Xunit;

namespace Crowbot.Game.Tests.Presentation;

public class EffectPoolTests
{
    private const float Frame = 1f / 64f;

    /// <summary>
    /// Builds a template with a 0.5 s life and one child object; the type decides whether its
    /// copies can be reused after that life.
    /// </summary>
    private static GameObject Burst(DisableType type)
    {
        GameObject t = GameObject.CreateTemplate("Burst");
        DisableDestroyAfterTime d = t.AddComponent<DisableDestroyAfterTime>();
        d.life = 0.5f;
        d.type = type;
        _ = new GameObject("Flash", t.transform);
        return t;
    }

    [Fact]
    public void A_hidden_copy_is_shown_again_where_the_next_death_is_and_waits_its_full_life()
    {
        using var host = new HeadlessHost(Frame);
        GameObject template = Burst(DisableType.disable);
        GameObject first = EffectPool.Show(template, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        host.RunSeconds(0.25f);
        // A second death while the first still shows gets a copy of its own.
        GameObject second = EffectPool.Show(template, new Vector3(2f, 0f, 0f), Quaternion.Identity);
        Assert.NotSame(first, second);
        // At about 0.55 s the first copy has passed its 0.5 s life, while the second is only 0.3 s
        // old. The third request must therefore take the first copy and move it, leaving the count
        // at 2.
        host.RunSeconds(0.3f);
        Assert.False(first.activeSelf);
        Assert.True(second.activeSelf);

        GameObject third = EffectPool.Show(template, new Vector3(5f, 0f, 7f), Quaternion.Identity);
        Assert.Same(first, third);
        Assert.True(third.activeSelf);
        Assert.Equal(new Vector3(5f, 0f, 7f), third.transform.position);
        Assert.Equal(2, EffectPool.CopiesOf(template));
        host.RunSeconds(0.45f);
        Assert.True(third.activeSelf); // its life counts from this showing, not the first
        host.RunSeconds(0.1f);
        Assert.False(third.activeSelf);
    }

    [Fact]
    public void A_template_that_destroys_its_copies_is_copied_every_time_and_never_kept()
    {
        using var host = new HeadlessHost(Frame);
        GameObject template = Burst(DisableType.destroy);
        GameObject a = EffectPool.Show(template, Vector3.Zero, Quaternion.Identity);
        host.RunSeconds(0.6f);
        Assert.False(a.IsAlive);
        GameObject b = EffectPool.Show(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(a, b);
        Assert.Equal(0, EffectPool.CopiesOf(template));
        // Preparing must keep nothing here either, since such copies destroy themselves.
        EffectPool.Prepare(template, 3);
        Assert.Equal(0, EffectPool.CopiesOf(template));
    }

    [Fact]
    public void Prepared_death_effects_hide_on_their_own_and_then_show_without_allocating()
    {
        using var host = new HeadlessHost(Frame);
        GameObject feathers = ActorEffects.FeatherBurst();
        EffectPool.Prepare(feathers, 2);
        Assert.Equal(2, EffectPool.CopiesOf(feathers));
        // The prepared copies must run out and hide before the baselines are taken; otherwise the
        // first round would find none free and have to make more.
        host.RunSeconds(3.1f);
        int objects = SceneManager.activeScene.objectCount;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++)
        {
            // Each round needs both copies at once, and the 3.1 s wait frees them for the next.
            // The byte count covers the stepped frames as well as the Show calls, and it is read
            // before the assertions so that their own allocations stay out of it.
            EffectPool.Show(feathers, new Vector3(i, 0f, 0f), Quaternion.Identity);
            EffectPool.Show(feathers, new Vector3(i, 0f, 4f), Quaternion.Identity);
            host.RunSeconds(3.1f);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(objects, SceneManager.activeScene.objectCount);
        Assert.Equal(2, EffectPool.CopiesOf(feathers));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void The_pool_goes_with_its_scene()
    {
        // Declared outside the block so the old template can still be looked up after its host is
        // disposed; the count of 1 must then have dropped to 0, and a new template must work in
        // the next host.
        GameObject template;
        using (var host = new HeadlessHost(Frame))
        {
            template = Burst(DisableType.disable);
            EffectPool.Show(template, Vector3.Zero, Quaternion.Identity);
            Assert.Equal(1, EffectPool.CopiesOf(template));
        }
        using var next = new HeadlessHost(Frame);
        Assert.Equal(0, EffectPool.CopiesOf(template));
        GameObject again = Burst(DisableType.disable);
        Assert.True(EffectPool.Show(again, Vector3.Zero, Quaternion.Identity).activeSelf);
    }
}
