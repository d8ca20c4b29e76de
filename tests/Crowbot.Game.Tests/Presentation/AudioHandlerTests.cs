/*
 * Exercises AudioHandler in a headless host and judges it by the play records that AudioSystem
 * collects. A test calls Build, which creates a director with five child sources and runs one
 * frame, then calls cue methods and filters the records through Played. Clip names tie the setup
 * to the assertions, so a renamed clip must be renamed in the lookups too. The later tests turn to
 * state instead: which sources StopSounds and ResumeSounds touch, and which director holds the
 * static instance.
 */
using Crowbot.Game.Presentation;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Xunit;

namespace Crowbot.Game.Tests.Presentation;

public class AudioHandlerTests : GameTestBase
{
    /// <summary>
    /// Null until Build assigns it, so a test has to call Build before it touches this field.
    /// </summary>
    private AudioHandler _audio = null!;

    public AudioHandlerTests() : base(seed: 77)
    {
    }

    private AudioSystem Sound => Host.World.GetSystem<AudioSystem>();

    /// <summary>
    /// Runs one frame after construction, so a test starts with a director that has already lived
    /// through a frame of the host.
    /// </summary>
    private AudioHandler Build(int voices = 4)
    {
        _audio = Host.Build(() => CreateDirector("Audio Director", voices));
        Host.RunFrames(1);
        return _audio;
    }

    /// <summary>
    /// Gives the five sources separate child objects, and the clips names that the tests look up
    /// later. The voices argument sets the length of enemyVos, whose clips are named vo0, vo1 and
    /// so on.
    /// </summary>
    private static AudioHandler CreateDirector(string name, int voices)
    {
        var go = new GameObject(name);
        AudioHandler a = go.AddComponent<AudioHandler>();
        a.bgmSource = Source(go, "Bgm", Clip("bgm", 2f));
        a.clickSource = Source(go, "Clicks", null);
        a.otherSource = Source(go, "Other", null);
        a.voSource = Source(go, "Voice", null);
        a.mainMenusource = Source(go, "Menu Music", Clip("menu", 2f));
        a.normalClick = Clip("click", 0.05f);
        a.progressionClick = Clip("progression", 0.05f);
        a.failClip = Clip("fail", 1f);
        a.winClip = Clip("win", 1f);
        a.pickUpClip = Clip("pickup", 0.2f);
        a.enemyVos = new AudioClip[voices];
        for (int i = 0; i < voices; i++) a.enemyVos[i] = Clip("vo" + i, 0.2f);
        return a;
    }

    /// <summary>
    /// Makes a silent clip at 8000 samples per second, so 0.05 s becomes 400 samples. Length and
    /// name matter here, not the sound.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)(seconds * 8000)], 8000);

    /// <summary>
    /// The source sits on its own child object because the cue test identifies it by that object's
    /// name.
    /// </summary>
    private static AudioSource Source(GameObject parent, string name, AudioClip? clip)
    {
        var go = new GameObject(name, parent.transform);
        AudioSource s = go.AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    /// <summary>
    /// Keeps the records in the order AudioSystem returns them, which the cycle tests rely on when
    /// they cut the list into groups of four. The match is by prefix: "vo" gathers all voice clips,
    /// "vo0" the first one.
    /// </summary>
    private List<AudioPlayRecord> Played(string prefix)
    {
        var list = new List<AudioPlayRecord>();
        foreach (AudioPlayRecord r in Sound.GetRecords())
        {
            if (r.ClipName.StartsWith(prefix, StringComparison.Ordinal)) list.Add(r);
        }
        return list;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(123)]
    public void Four_voice_clips_play_four_different_lines_in_every_cycle_of_four(int seed)
    {
        // Seeded before Build, so random numbers drawn during start-up would also come from this
        // seed.
        Random.InitState(seed);
        Build(voices: 4);
        for (int i = 0; i < 24; i++) _audio.PlayVO();

        List<AudioPlayRecord> lines = Played("vo");
        Assert.Equal(24, lines.Count);
        for (int cycle = 0; cycle < 6; cycle++)
        {
            var names = new HashSet<string>();
            for (int k = 0; k < 4; k++) names.Add(lines[cycle * 4 + k].ClipName);
            Assert.Equal(4, names.Count);
        }
        Assert.All(lines, r => Assert.True(r.OneShot && !r.Muted && r.Source == _audio.voSource));
    }

    /// <summary>
    /// Joins each group of four names into one key and asks for at least two different keys among
    /// ten. Under a fair shuffle, ten equal orders have a chance of (1/24)^9, so the test does not
    /// depend on a lucky seed.
    /// </summary>
    [Fact]
    public void The_order_of_voice_lines_is_random_from_cycle_to_cycle()
    {
        Build(voices: 4);
        for (int i = 0; i < 40; i++) _audio.PlayVO();
        var orders = new HashSet<string>();
        List<AudioPlayRecord> lines = Played("vo");
        for (int cycle = 0; cycle < 10; cycle++)
        {
            orders.Add(string.Join(",", lines.Skip(cycle * 4).Take(4).Select(r => r.ClipName)));
        }
        Assert.True(orders.Count > 1);
    }

    [Fact]
    public void With_one_voice_clip_that_clip_plays_every_time_and_none_plays_without_clips()
    {
        Build(voices: 1);
        for (int i = 0; i < 3; i++) _audio.PlayVO();
        Assert.Equal(3, Played("vo0").Count);

        // Swapped after lines have already been played, so the handler must cope with an array
        // that shrinks while it runs. The count stays at three, and two silent calls leave a
        // single log line.
        _audio.enemyVos = Array.Empty<AudioClip>();
        _audio.PlayVO();
        _audio.PlayVO();
        Assert.Equal(3, Played("vo").Count);
        Assert.Equal(1, Log.Count("no voice clips"));
    }

    /// <summary>
    /// Half of the source's state must change and half must stay: a voice line clears the mute but
    /// plays at whatever volume the source already has.
    /// </summary>
    [Fact]
    public void A_voice_line_unmutes_its_source_but_keeps_its_volume()
    {
        Build();
        _audio.voSource.mute = true;
        _audio.voSource.volume = 0.4f;
        _audio.PlayVO();
        Assert.False(_audio.voSource.mute);
        Assert.Equal(0.4f, _audio.voSource.volume);
        Assert.True(Played("vo")[0].Audible);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theory names a cue here and Run turns it into
    /// the call.
    /// </summary>
    public enum Cue { NormalClick, ProgressionClick, PlayBgm, PlayMenu, PlayWinSound, PlayLooseSound }

    /// <summary>
    /// StopSounds mutes all five sources first, so an unmuted record shows that the cue itself
    /// lifted the mute. The 0.6 and 0.8 come from clickVol and bgmVol set in the test; 0.3 and 0.5
    /// are the levels the handler applies without any setting from here.
    /// </summary>
    [Theory]
    [InlineData(Cue.NormalClick, "click", "Clicks", 0.6f, true)]
    [InlineData(Cue.ProgressionClick, "progression", "Clicks", 0.6f, true)]
    [InlineData(Cue.PlayBgm, "bgm", "Bgm", 0.8f, false)]
    [InlineData(Cue.PlayMenu, "menu", "Menu Music", 0.3f, false)]
    [InlineData(Cue.PlayWinSound, "win", "Other", 0.5f, false)]
    [InlineData(Cue.PlayLooseSound, "fail", "Other", 0.5f, false)]
    public void Every_cue_unmutes_its_source_and_plays_at_its_volume_even_after_StopSounds(Cue cue, string clip, string source, float volume, bool oneShot)
    {
        Build();
        _audio.clickVol = 0.6f;
        _audio.bgmVol = 0.8f;
        _audio.StopSounds();
        Run(cue);

        // Fails on two records as well as on none, so a cue that started its clip twice would be
        // caught.
        AudioPlayRecord played = Assert.Single(Played(clip));
        Assert.Equal(source, played.Source!.name);
        Assert.Equal(oneShot, played.OneShot);
        Assert.False(played.Muted);
        Assert.Equal(volume, played.Volume, 4);
        Assert.True(played.Source.isPlaying);
    }

    /// <summary>
    /// A Cue value without a case here would play nothing, and the theory would then fail at its
    /// single-record check.
    /// </summary>
    private void Run(Cue cue)
    {
        switch (cue)
        {
            case Cue.NormalClick: _audio.NormalClick(); break;
            case Cue.ProgressionClick: _audio.ProgressionClick(); break;
            case Cue.PlayBgm: _audio.PlayBgm(); break;
            case Cue.PlayMenu: _audio.PlayMenu(); break;
            case Cue.PlayWinSound: _audio.PlayWinSound(); break;
            case Cue.PlayLooseSound: _audio.PlayLooseSound(); break;
        }
    }

    /// <summary>
    /// Half a second is well inside the two-second clip, so the position is past 0.3 s before the
    /// second call. No frame runs between that call and the check, so the position must already be
    /// back near zero.
    /// </summary>
    [Fact]
    public void The_music_restarts_from_the_beginning()
    {
        Build();
        _audio.PlayBgm();
        Host.RunSeconds(0.5f);
        Assert.True(_audio.bgmSource.time > 0.3f);
        _audio.PlayBgm();
        Assert.True(_audio.bgmSource.time < 0.05f);
        Assert.Equal(2, Played("bgm").Count);
    }

    [Fact]
    public void PauseBgm_mutes_and_stops_the_music()
    {
        Build();
        _audio.PlayBgm();
        _audio.PauseBgm();
        Assert.True(_audio.bgmSource.mute);
        Assert.False(_audio.bgmSource.isPlaying);
    }

    /// <summary>
    /// Unlike the cues in the theory above, a pick-up leaves the mute as it finds it. The play is
    /// still recorded, so the count reaches two and the Muted flag tells the two apart.
    /// </summary>
    [Fact]
    public void A_pick_up_after_StopSounds_is_silent_because_it_leaves_the_mute_alone()
    {
        Build();
        _audio.PickUpSound();
        _audio.StopSounds();
        _audio.PickUpSound();

        List<AudioPlayRecord> pickups = Played("pickup");
        Assert.Equal(2, pickups.Count);
        Assert.True(pickups[0].Audible);
        Assert.True(pickups[1].Muted);
        Assert.False(pickups[1].Audible);
    }

    /// <summary>
    /// The stranger hangs outside the director's hierarchy, which shows that the search covers the
    /// scene and not just its children. The hidden source is inactive when StopSounds runs and is
    /// passed over.
    /// </summary>
    [Fact]
    public void StopSounds_mutes_every_active_source_in_the_scene_the_directors_own_included()
    {
        Build();
        AudioSource stranger = Host.Build(() => new GameObject("Car Engine").AddComponent<AudioSource>());
        AudioSource hidden = Host.Build(() =>
        {
            var go = new GameObject("Hidden Radio");
            AudioSource s = go.AddComponent<AudioSource>();
            go.SetActive(false);
            return s;
        });
        _audio.StopSounds();

        Assert.True(stranger.mute);
        Assert.False(hidden.mute);
        Assert.True(_audio.bgmSource.mute && _audio.clickSource.mute && _audio.otherSource.mute && _audio.voSource.mute && _audio.mainMenusource.mute);
    }

    /// <summary>
    /// Sources muted by StopSounds are released, even bgmSource, which PauseBgm had muted earlier.
    /// A source that was inactive at that moment, or was created afterwards, keeps the mute set by
    /// hand.
    /// </summary>
    [Fact]
    public void ResumeSounds_unmutes_exactly_what_StopSounds_muted()
    {
        Build();
        _audio.PauseBgm();
        AudioSource before = Host.Build(() => new GameObject("Before").AddComponent<AudioSource>());
        AudioSource inactive = Host.Build(() =>
        {
            var go = new GameObject("Inactive");
            AudioSource s = go.AddComponent<AudioSource>();
            s.mute = true;
            go.SetActive(false);
            return s;
        });
        AudioSource gone = Host.Build(() => new GameObject("Gone").AddComponent<AudioSource>());

        _audio.StopSounds();
        AudioSource after = Host.Build(() =>
        {
            AudioSource s = new GameObject("After").AddComponent<AudioSource>();
            s.mute = true;
            return s;
        });
        // Active again before ResumeSounds, so a fresh search of the scene would find it. Its mute
        // survives because the handler goes by what StopSounds muted.
        inactive.gameObject.SetActive(true);
        EngineObject.Destroy(gone.gameObject);
        // Lets the destruction take effect, so ResumeSounds meets a dead source among those it
        // muted and has to get past it.
        Host.RunFrames(1);
        _audio.ResumeSounds();

        Assert.False(before.mute);
        Assert.False(_audio.bgmSource.mute); // muted by PauseBgm, then again by StopSounds
        Assert.True(after.mute);
        Assert.True(inactive.mute);
        Assert.False(gone.IsAlive);
    }

    [Fact]
    public void ResumeSounds_before_any_StopSounds_does_nothing()
    {
        Build();
        _audio.bgmSource.mute = true;
        _audio.ResumeSounds();
        Assert.True(_audio.bgmSource.mute);
    }

    /// <summary>
    /// The first director keeps the instance slot, and the newcomer loses its whole game object,
    /// not just the component.
    /// </summary>
    [Fact]
    public void A_second_director_in_the_scene_removes_its_own_object()
    {
        Build();
        AudioHandler second = Host.Build(() => CreateDirector("Second Director", 2));
        Host.RunFrames(1);

        Assert.Same(_audio, AudioHandler.instance);
        Assert.False(second.gameObject.IsAlive);
        Assert.True(_audio.gameObject.IsAlive);
    }

    [Fact]
    public void The_director_of_a_new_scene_takes_the_slot_of_the_destroyed_one()
    {
        Build();
        EngineObject.Destroy(_audio.gameObject);
        // The old director must be gone before the next one is built; otherwise the newcomer would
        // count as a second director and remove itself, as in the test above.
        Host.RunFrames(1);
        AudioHandler next = Host.Build(() => CreateDirector("Next Director", 2));
        Host.RunFrames(1);
        Assert.Same(next, AudioHandler.instance);
        Assert.True(next.IsAlive);
    }
}
