/*
 * Checks how a PlayableDirector runs a Timeline: when it starts and stops, how its time moves, and
 * what its activation, transform and signal tracks do at given times. Most tests open a
 * HeadlessHost with 0.125 s frames, so a second is eight frames and the expected times come out
 * exact. Several share CutScene, which builds a director that starts by itself; the signal tests
 * turn playOnAwake off and call Play once the timeline is attached. Tests that only read a
 * timeline or sample a track need neither host nor director.
 */
using System.Numerics;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Xunit;

namespace Crowbot.Platform.Tests.Animation;

public class PlayableDirectorTests
{
    /// <summary>
    /// The tracks end at 4, 6.5 and 3, so the duration is 6.5, and an empty timeline has 0. A fixed
    /// duration replaces that result.
    /// </summary>
    [Fact]
    public void Duration_is_where_the_last_track_ends_unless_fixed()
    {
        var camera = GameObject.CreateTemplate("camera");
        var timeline = new Timeline("intro");
        Assert.Equal(0, timeline.duration);
        timeline.AddActivationTrack(camera).AddClip(1, 4);
        timeline.AddTransformTrack(camera.transform).AddKey(6.5, Vector3.Zero, Quaternion.Identity);
        timeline.AddSignalTrack().AddSignal(3, static () => { });
        Assert.Equal(6.5, timeline.duration);
        timeline.fixedDuration = 10;
        Assert.Equal(10, timeline.duration);
    }

    /// <summary>A cut-scene object holding a director and, below it, a camera switched on for [1, 3).</summary>
    private static (PlayableDirector director, GameObject camera) CutScene(double duration, bool startActive = true)
    {
        // The build scope stays open until the method returns, so the timeline can be attached
        // before an active holder's director starts. Callers then find it playing from 0 without a
        // call to Play.
        using var build = World.Current.BeginBuild();
        var holder = new GameObject("Cutscene");
        holder.SetActive(startActive);
        var camera = new GameObject("CutsceneCamera", holder.transform);
        // The camera begins switched off, which is the state that Revert has to bring back.
        camera.SetActive(false);
        var timeline = new Timeline("scene", duration);
        timeline.AddActivationTrack(camera).AddClip(1, 3);
        var director = holder.AddComponent<PlayableDirector>();
        director.playableAsset = timeline;
        return (director, camera);
    }

    /// <summary>
    /// Covers both halves of starting by activation: an inactive holder stays stopped however many
    /// frames run, and switching it on starts playback within the SetActive call, before the next
    /// frame.
    /// </summary>
    [Fact]
    public void A_director_plays_when_its_object_is_activated_and_reports_its_duration()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var (director, _) = CutScene(10, startActive: false);
        Assert.Equal(10, director.duration);
        Assert.Equal(PlayState.Stopped, director.state);
        host.RunFrames(4);
        Assert.Equal(PlayState.Stopped, director.state);

        director.gameObject.SetActive(true);
        Assert.Equal(PlayState.Playing, director.state);
        // Eight frames of 0.125 s give 1.0. The activation happened between frames, so the first
        // of them already counts.
        host.RunFrames(8);
        Assert.Equal(1.0, director.time, 6);
    }

    /// <summary>
    /// Play is called from inside a frame here, and that frame must not add its own time: the
    /// director reads 0 at its end and 0.125 after the next one.
    /// </summary>
    [Fact]
    public void Time_starts_moving_in_the_frame_after_play()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var (director, _) = CutScene(10, startActive: true);
        host.RunFrames(2);
        // Stops the run that began on its own, so that the component added below is what starts
        // the director.
        director.Stop();
        var starter = director.gameObject.AddComponent<PlayInUpdate>();
        starter.director = director;
        host.RunFrames(1);
        Assert.Equal(PlayState.Playing, director.state);
        Assert.Equal(0, director.time);
        host.RunFrames(1);
        Assert.Equal(0.125, director.time, 6);
    }

    public sealed class PlayInUpdate : Behaviour
    {
        public PlayableDirector? director;

        protected override void Update()
        {
            // Play is called only while the director is not playing, so later frames leave the
            // running time alone.
            if (director!.state != PlayState.Playing) director.Play();
        }
    }

    /// <summary>
    /// The rows probe both edges of the clip [1, 3): 1.0 is inside, 2.875 is the last frame inside
    /// and 3.0 is already out.
    /// </summary>
    [Theory]
    [InlineData(0.5, false)]
    [InlineData(1.0, true)]
    [InlineData(2.875, true)]
    [InlineData(3.0, false)]
    [InlineData(4.0, false)]
    public void An_activation_track_switches_its_object_over_its_clips(double at, bool active)
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var (director, camera) = CutScene(5);
        // Turns the time into whole frames, for example 2.875 / 0.125 = 23. Rounding keeps the
        // cast from cutting off a frame if the division lands just below a whole number.
        host.RunFrames((int)Math.Round(at / 0.125));
        Assert.Equal(at, director.time, 6);
        Assert.Equal(active, camera.activeSelf);
    }

    /// <summary>
    /// Each row gives the camera's own active flag after the timeline has ended. Revert gives false
    /// because the camera was off before playback, and LeaveAsIs gives true because it was on at
    /// the end.
    /// </summary>
    [Theory]
    [InlineData(PostPlaybackState.Revert, false)]
    [InlineData(PostPlaybackState.Active, true)]
    [InlineData(PostPlaybackState.Inactive, false)]
    [InlineData(PostPlaybackState.LeaveAsIs, true)]
    public void At_the_end_an_activation_track_leaves_its_object_as_asked(PostPlaybackState after, bool active)
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        // A timeline of 2 s cuts the clip [1, 3) short, so the camera is still on when playback
        // ends and the setting decides what follows.
        var (director, camera) = CutScene(2);
        ((ActivationTrack)director.playableAsset!.tracks[0]).postPlaybackState = after;
        int stops = 0;
        director.stopped.AddListener(d => { Assert.Same(director, d); stops++; });
        host.RunSeconds(1.5f);
        Assert.True(camera.activeSelf);
        // Brings the run to 2.5 s, past the end at 2. The director has then stopped, gone back to
        // time 0 and told its listeners once.
        host.RunSeconds(1f);
        Assert.Equal(PlayState.Stopped, director.state);
        Assert.Equal(0, director.time);
        Assert.Equal(1, stops);
        Assert.Equal(active, camera.activeSelf);
        // A further second shows that a stopped director does not raise the event again.
        host.RunSeconds(1f);
        Assert.Equal(1, stops);
    }

    [Fact]
    public void A_transform_track_moves_along_its_keys_and_faces_its_look_at_point()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var camera = new GameObject("Camera");
        var subject = new Vector3(0, 0, 10);
        var timeline = new Timeline("pan");
        var track = timeline.AddTransformTrack(camera.transform)
            .AddLookAtKey(0, new Vector3(-4, 2, 0), subject)
            .AddLookAtKey(2, new Vector3(4, 2, 0), subject);
        // Build lets the asset and wrap mode be set before the director starts. The first key is
        // then applied without running a frame, as the next check shows.
        var director = host.Build(() =>
        {
            var d = new GameObject("Cutscene").AddComponent<PlayableDirector>();
            d.playableAsset = timeline;
            d.extrapolationMode = DirectorWrapMode.Hold;
            return d;
        });

        Assert.Equal(new Vector3(-4, 2, 0), camera.transform.position);
        AssertFacing(camera.transform, subject);
        host.RunFrames(8);    // 1 s: the middle of a symmetric path
        AssertNear(new Vector3(0, 2, 0), camera.transform.position);
        AssertFacing(camera.transform, subject);
        // At 1.5 of 2 s a straight path would be at -4 + 8 x 0.75 = 2, so an X above 2 shows the
        // easing.
        host.RunFrames(4);    // 1.5 s: eased, so past three quarters of the way
        Assert.True(camera.transform.position.X > 2f, camera.transform.position.ToString());
        AssertFacing(camera.transform, subject);
        // This reaches 2.5 s, beyond the last key. Hold keeps the final pose and the director
        // still reports Playing.
        host.RunFrames(8);    // held at the end
        AssertNear(new Vector3(4, 2, 0), camera.transform.position);
        Assert.Equal(PlayState.Playing, director.state);

        // Setting the time poses the camera at once, with no frame run. Without smoothing, a
        // quarter of the way is -4 + 8 x 0.25 = -2.
        track.smooth = false;
        director.time = 0.5;
        AssertNear(new Vector3(-2, 2, 0), camera.transform.position);
    }

    /// <summary>
    /// Samples the track directly, without a director. Halfway between keys of 0 and 90 degrees the
    /// turn is 45, times outside the keys give the nearest end key, and a track with no keys
    /// returns false.
    /// </summary>
    [Fact]
    public void A_transform_track_eases_between_key_rotations()
    {
        var camera = GameObject.CreateTemplate("camera");
        var track = new TransformTrack(camera.transform)
            .AddKey(0, Vector3.Zero, Rotation.Euler(0, 0, 0))
            .AddKey(1, new Vector3(0, 0, 8), Rotation.Euler(0, 90, 0))
            .AddKey(2, new Vector3(8, 0, 8), Rotation.Euler(0, 180, 0));
        Assert.True(track.Sample(0.5, out _, out Quaternion half));
        Assert.Equal(45f, Rotation.Angle(Quaternion.Identity, half), 2);
        Assert.True(track.Sample(1.0, out Vector3 p1, out Quaternion r1));
        AssertNear(new Vector3(0, 0, 8), p1);
        Assert.Equal(90f, Rotation.Angle(Quaternion.Identity, r1), 2);
        Assert.True(track.Sample(-1, out Vector3 before, out _));
        Assert.Equal(Vector3.Zero, before);
        Assert.True(track.Sample(9, out Vector3 after, out _));
        Assert.Equal(new Vector3(8, 0, 8), after);
        Assert.False(new TransformTrack(camera.transform).Sample(1, out _, out _));
    }

    /// <summary>
    /// The target is moved between two samples at the same time, so the changed rotation shows that
    /// its position is read at each sample and not stored when the key is added. Turning UnitZ by
    /// the rotation gives the direction faced.
    /// </summary>
    [Fact]
    public void A_transform_key_can_follow_a_moving_target()
    {
        var camera = GameObject.CreateTemplate("camera");
        var target = GameObject.CreateTemplate("target");
        var track = new TransformTrack(camera.transform).AddLookAtKey(0, Vector3.Zero, target.transform);
        target.transform.position = new Vector3(10, 0, 0);
        track.Sample(0, out _, out Quaternion r);
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, r));
        target.transform.position = new Vector3(0, 0, -10);
        track.Sample(0, out _, out r);
        AssertNear(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, r));
    }

    /// <summary>
    /// No duration is given, so the timeline ends at its last signal, at 2 s. This covers signals
    /// at both ends as well as one that falls between two frames.
    /// </summary>
    [Fact]
    public void Signals_fire_once_each_when_the_playhead_passes_them()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var fired = new List<string>();
        var timeline = new Timeline("signals");
        timeline.AddSignalTrack()
            .AddSignal(0, () => fired.Add("start"))
            .AddSignal(1.3, () => fired.Add("middle"))
            .AddSignal(2, () => fired.Add("end"));
        var director = new GameObject("Cutscene").AddComponent<PlayableDirector>();
        director.playOnAwake = false;
        Assert.Equal(PlayState.Stopped, director.state);
        director.playableAsset = timeline;
        director.Play();
        // The signal at 0 fires inside Play itself, before any frame runs.
        Assert.Equal(new[] { "start" }, fired);
        host.RunSeconds(1.25f);
        Assert.Equal(new[] { "start" }, fired);
        // The time goes from 1.25 to 1.375 and so passes 1.3. A signal need not fall on a frame to
        // fire.
        host.RunFrames(1);
        Assert.Equal(new[] { "start", "middle" }, fired);
        host.RunSeconds(3f);
        Assert.Equal(new[] { "start", "middle", "end" }, fired);
        Assert.Equal(PlayState.Stopped, director.state);
    }

    [Fact]
    public void A_looping_timeline_fires_its_signals_every_loop_and_seeking_skips_them()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        int ticks = 0;
        var timeline = new Timeline("loop", 1);
        timeline.AddSignalTrack().AddSignal(0.5, () => ticks++);
        var director = new GameObject("Cutscene").AddComponent<PlayableDirector>();
        director.playOnAwake = false;
        director.playableAsset = timeline;
        director.extrapolationMode = DirectorWrapMode.Loop;
        director.Play();
        // 25 frames cover 3.125 s of a 1 s loop. The signal is passed at 0.5, 1.5 and 2.5, and the
        // time wraps to 0.125.
        host.RunSeconds(3.125f);
        Assert.Equal(3, ticks);
        Assert.Equal(PlayState.Playing, director.state);
        Assert.Equal(0.125, director.time, 6);

        // The seek jumps from 0.125 over the signal at 0.5, and the next frame goes on from 0.75,
        // so the count stays at 3.
        director.time = 0.75;
        host.RunFrames(1);
        Assert.Equal(3, ticks);
    }

    /// <summary>
    /// The paused second adds nothing: 1 s before and 1 s after make 2.0, where an unpaused run
    /// would read 3.0.
    /// </summary>
    [Fact]
    public void Pause_holds_the_time_and_resume_goes_on()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var (director, _) = CutScene(10);
        host.RunSeconds(1f);
        director.Pause();
        Assert.Equal(PlayState.Paused, director.state);
        host.RunSeconds(1f);
        Assert.Equal(1.0, director.time, 6);
        director.Resume();
        host.RunSeconds(1f);
        Assert.Equal(2.0, director.time, 6);
    }

    [Fact]
    public void Time_scale_zero_freezes_a_game_time_director_but_not_an_unscaled_one()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var (game, _) = CutScene(10);
        var (real, _) = CutScene(10);
        // Both directors run alike for the first second at normal scale, so they part only once
        // the time scale is zero.
        real.timeUpdateMode = DirectorUpdateMode.UnscaledGameTime;
        host.RunSeconds(1f);
        Time.timeScale = 0f;
        host.RunSeconds(1f);
        Assert.Equal(1.0, game.time, 6);
        Assert.Equal(2.0, real.time, 6);
    }

    [Fact]
    public void Deactivating_the_object_stops_the_director_and_reactivating_plays_it_from_the_start()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var (director, camera) = CutScene(10);
        host.RunSeconds(2f);
        Assert.True(camera.activeSelf);
        int stops = 0;
        director.stopped.AddListener(_ => stops++);
        director.gameObject.SetActive(false);
        Assert.Equal(PlayState.Stopped, director.state);
        Assert.Equal(1, stops);
        // activeSelf is the camera's own flag, which a parent being inactive does not change, so
        // false here means that stopping switched the camera off.
        Assert.False(camera.activeSelf);
        director.gameObject.SetActive(true);
        // Reads 0.5 and not 2.5, since reactivating starts a new run.
        host.RunSeconds(0.5f);
        Assert.Equal(0.5, director.time, 6);
    }

    /// <summary>
    /// Two calls to Play and two frames with no timeline must give a single message, with the
    /// director left stopped and its duration at 0.
    /// </summary>
    [Fact]
    public void Playing_without_a_timeline_logs_once()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var director = new GameObject("empty").AddComponent<PlayableDirector>();
        director.Play();
        director.Play();
        host.RunFrames(2);
        Assert.Equal(PlayState.Stopped, director.state);
        Assert.Equal(0, director.duration);
        Assert.Equal(1, log.Count("has no timeline to play"));
    }

    /// <summary>
    /// Two signals share the time 1 and the first stops the director. The second must then be
    /// dropped although the same step reaches it, and the time must stay at 0 after the stop.
    /// </summary>
    [Fact]
    public void A_signal_that_stops_its_director_ends_the_pass_cleanly()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var director = new GameObject("Cutscene").AddComponent<PlayableDirector>();
        director.playOnAwake = false;
        var fired = new List<string>();
        var timeline = new Timeline("stopper", 5);
        var signals = timeline.AddSignalTrack();
        signals.AddSignal(1, () => { fired.Add("stop"); director.Stop(); });
        signals.AddSignal(1, () => fired.Add("same time, after the stop"));
        director.playableAsset = timeline;
        director.Play();
        host.RunSeconds(2f);
        Assert.Equal(PlayState.Stopped, director.state);
        Assert.Equal(new[] { "stop" }, fired);
        Assert.Equal(0, director.time);
    }

    /// <summary>
    /// Allows 1 mm of distance per unit of metre, for positions that come out of interpolation or
    /// rotation and may not match exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Passes when the forward axis is within about 0.8 degrees of the direction to the point. The
    /// point must differ from the position, since normalising a zero vector gives NaN and the
    /// comparison then fails.
    /// </summary>
    private static void AssertFacing(Transform t, Vector3 point)
    {
        Vector3 want = Vector3.Normalize(point - t.position);
        Assert.True(Vector3.Dot(want, t.forward) > 0.9999f, $"forward {t.forward}, wanted {want}");
    }
}
