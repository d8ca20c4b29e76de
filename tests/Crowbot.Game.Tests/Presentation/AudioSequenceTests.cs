/*
 * Checks that AudioSequence starts its sources after their own delays, counted from the moment its
 * object becomes active. Build leaves the holder inactive, a test activates it to start the
 * countdown, and Starts counts the play records for a clip. The time checks sit about 0.05 s
 * either side of a due time, so changed delays in Build mean changed waits in the tests.
 */
using Crowbot.Game.Presentation;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Xunit;

namespace Crowbot.Game.Tests.Presentation;

public class AudioSequenceTests : GameTestBase
{
    private GameObject _holder = null!;
    private AudioSource _first = null!, _second = null!;

    /// <summary>
    /// The holder is inactive before the component is added, so no delay runs until a test
    /// activates it. The two sources are objects of their own, outside the holder, and stay active
    /// when it is hidden.
    /// </summary>
    private void Build()
    {
        Host.Build(() =>
        {
            _holder = new GameObject("Intro Voices");
            _holder.SetActive(false);
            _first = Source("first");
            _second = Source("second");
            AudioSequence seq = _holder.AddComponent<AudioSequence>();
            seq.audioSequence = new[]
            {
                new Sequence { source = _first, time = 0.5f },
                new Sequence { source = _second }, // the default delay of 1 s
            };
        });
        Host.RunFrames(1);
    }

    private static AudioSource Source(string name)
    {
        AudioSource s = new GameObject(name).AddComponent<AudioSource>();
        s.clip = AudioClip.Create(name, new float[8000 * 3], 8000);
        return s;
    }

    private int Starts(string clip)
    {
        int n = 0;
        foreach (AudioPlayRecord r in Host.World.GetSystem<AudioSystem>().GetRecords())
        {
            if (r.ClipName == clip) n++;
        }
        return n;
    }

    /// <summary>
    /// The checks fall at 0.45, 0.55, 1.05 and 3.05 s. The second source is due at 1 s; were the
    /// delays chained, it would start at 1.5 s and miss the third check. A time scale of zero shows
    /// that the delays use unscaled time.
    /// </summary>
    [Fact]
    public void Each_source_starts_after_its_own_delay_counted_from_the_activation_even_when_paused()
    {
        Build();
        Time.timeScale = 0f;
        _holder.SetActive(true);

        Host.RunSeconds(0.45f);
        Assert.Equal((0, 0), (Starts("first"), Starts("second")));
        Host.RunSeconds(0.1f);
        Assert.Equal((1, 0), (Starts("first"), Starts("second")));
        Host.RunSeconds(0.5f);
        Assert.Equal((1, 1), (Starts("first"), Starts("second")));
        Host.RunSeconds(2f);
        Assert.Equal((1, 1), (Starts("first"), Starts("second")));
    }

    /// <summary>
    /// Hidden at 0.75 s, between the two due times, so one play has happened and one is dropped.
    /// After showing, both delays start from zero: nothing new at 0.45 s, both played by 1.05 s.
    /// </summary>
    [Fact]
    public void Hiding_the_object_drops_the_plays_still_waiting_and_showing_it_again_restarts_every_delay()
    {
        Build();
        _holder.SetActive(true);
        Host.RunSeconds(0.75f);
        _holder.SetActive(false);
        Host.RunSeconds(1f);
        Assert.Equal((1, 0), (Starts("first"), Starts("second")));

        _holder.SetActive(true);
        Host.RunSeconds(0.45f);
        Assert.Equal((1, 0), (Starts("first"), Starts("second")));
        Host.RunSeconds(0.6f);
        Assert.Equal((2, 1), (Starts("first"), Starts("second")));
    }

    /// <summary>
    /// The source has been playing for 0.3 s when the sequence begins. Restarted at 0.5 s, it
    /// stands near 0.05 s at the check; left running, it would be near 0.85 s.
    /// </summary>
    [Fact]
    public void A_replayed_source_starts_again_from_the_beginning()
    {
        Build();
        _first.Play();
        Host.RunSeconds(0.3f);
        _holder.SetActive(true);
        Host.RunSeconds(0.55f);
        Assert.True(_first.time < 0.1f, $"first is at {_first.time}");
    }

    [Fact]
    public void Destroying_the_sequence_cancels_what_is_waiting()
    {
        Build();
        _holder.SetActive(true);
        EngineObject.Destroy(_holder);
        // Runs past both delays, so a play that outlived the object would show up.
        Host.RunSeconds(1.5f);
        Assert.Equal((0, 0), (Starts("first"), Starts("second")));
    }
}
