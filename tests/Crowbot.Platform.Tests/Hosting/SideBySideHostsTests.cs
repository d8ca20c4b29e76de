using System.Collections;
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Storage;
using Crowbot.Platform.Tests.Physics;
using Xunit;

namespace Crowbot.Platform.Tests.Hosting;

/// <summary>
/// Two headless hosts in one process, each with state in every place a world keeps it (the clock, the random source,
/// an instance slot, the scene registry, the screen, gravity, the preference store, routines and scheduled calls,
/// physics bodies, the log). Each host's run, interleaved frame by frame with the other's or on a thread of its own
/// at the same time, must come out exactly as the same run alone.
/// </summary>
public sealed class SideBySideHostsTests : IDisposable
{
    private const int Frames = 90;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crowbot-side-by-side", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>Walks by random steps, notes what its world tells it each frame, and holds the world's slot.</summary>
    private sealed class Walker : Behaviour
    {
        public static readonly WorldLocal<Walker?> Slot = new();

        public string label = "";
        public readonly List<string> journal = new();
        public int ticks;

        protected override void Awake() => Slot.Value = this;

        protected override void Start()
        {
            StartCoroutine(Tick());
            InvokeRepeating(() => ticks++, 0.1f, 0.1f);
        }

        protected override void Update()
        {
            float r = Random.value;
            transform.position += new Vector3(r * Time.deltaTime, 0f, 0f);
            journal.Add($"{Time.frameCount} {Time.time:F4} {r:F6} {Screen.width} {SceneManager.activeScene.name} {ReferenceEquals(Slot.Value, this)}");
        }

        private IEnumerator Tick()
        {
            while (true)
            {
                yield return new WaitForSeconds(0.25f);
                Debug.Log("tick " + label);
            }
        }
    }

    private sealed record Scenario(string Name, int Seed, int ScreenWidth, float Gravity);

    private sealed record Outcome(string Journal, float WalkerX, float BallY, int Ticks, int Saved, int Lines, int OthersLines);

    private static readonly Scenario A = new("SideA", 11, 800, -9.81f);
    private static readonly Scenario B = new("SideB", 23, 1920, -2f);

    /// <summary>Makes a host for the scenario and loads its scene; the host's world is current afterwards.</summary>
    private HeadlessHost Start(Scenario s)
    {
        var host = new HeadlessHost(1f / 60f, s.Seed);
        Directory.CreateDirectory(Path.Combine(_folder, s.Name));
        PlayerPrefs.Store = new PreferenceStore(Path.Combine(_folder, s.Name, Guid.NewGuid().ToString("N")));
        Screen.width = s.ScreenWidth;
        Crowbot.Platform.Physics.Physics.gravity = new Vector3(0f, s.Gravity, 0f);
        SceneManager.RegisterScene(s.Name, _ =>
        {
            new GameObject("Walker").AddComponent<Walker>().label = s.Name;
            PhysicsFixture.Body(PhysicsFixture.Sphere("Ball", new Vector3(0f, 50f, 0f), 0.5f));
        });
        host.LoadScene(s.Name);
        return host;
    }

    private static Outcome Finish(HeadlessHost host, Scenario s, LogCapture log, Scenario other)
    {
        host.RunFrames(0);
        Walker walker = Walker.Slot.Value!;
        PlayerPrefs.SetInt("frames", Time.frameCount);
        return new Outcome(string.Join("\n", walker.journal), walker.transform.position.X,
            GameObject.Find("Ball")!.transform.position.Y, walker.ticks, PlayerPrefs.GetInt("frames"),
            log.Count("tick " + s.Name), log.Count("tick " + other.Name));
    }

    private Outcome Alone(Scenario s, Scenario other)
    {
        using var log = new LogCapture();
        using HeadlessHost host = Start(s);
        host.RunFrames(Frames);
        return Finish(host, s, log, other);
    }

    [Fact]
    public void Two_hosts_interleaved_frame_by_frame_each_run_as_they_would_alone()
    {
        Outcome soloA = Alone(A, B), soloB = Alone(B, A);
        Assert.NotEqual(soloA.Journal, soloB.Journal);
        Assert.Equal(Frames, soloA.Saved);
        Assert.True(soloA.Lines > 0 && soloA.Ticks > 0 && soloA.BallY < 50f, "the scenario's routine, scheduled call and physics ran");

        using var log = new LogCapture();
        using HeadlessHost a = Start(A);
        using HeadlessHost b = Start(B);
        for (int i = 0; i < Frames; i++)
        {
            a.RunFrames(1);
            b.RunFrames(1);
        }
        Outcome bothB = Finish(b, B, log, A);
        Outcome bothA = Finish(a, A, log, B);

        Assert.Equal(soloA with { Lines = 0, OthersLines = 0 }, bothA with { Lines = 0, OthersLines = 0 });
        Assert.Equal(soloB with { Lines = 0, OthersLines = 0 }, bothB with { Lines = 0, OthersLines = 0 });
        Assert.NotSame(Walker.Slot.Of(a.World), Walker.Slot.Of(b.World));
        // B was made after A's scene was registered, so it knows that one too; what B registered stays B's.
        Assert.True(b.World.Scenes.Exists(A.Name) && !a.World.Scenes.Exists(B.Name), "each host has its own scene registry");
    }

    [Fact]
    public void Two_hosts_on_two_threads_at_once_each_run_as_they_would_alone()
    {
        Outcome soloA = Alone(A, B), soloB = Alone(B, A);
        using var bothStarted = new Barrier(2);
        Outcome? onThreadA = null, onThreadB = null;
        Exception? failure = null;

        Thread Run(Scenario s, Scenario other, Action<Outcome> done) => new(() =>
        {
            try
            {
                using var log = new LogCapture();
                using HeadlessHost host = Start(s);
                bothStarted.SignalAndWait();
                // Frame by frame with a look at the shared facades in between, where a leak would show at once.
                for (int i = 0; i < Frames; i++)
                {
                    host.RunFrames(1);
                    Assert.Equal(s.ScreenWidth, Screen.width);
                    Assert.Equal(s.Gravity, Crowbot.Platform.Physics.Physics.gravity.Y);
                }
                done(Finish(host, s, log, other));
            }
            catch (Exception e)
            {
                failure = e;
                bothStarted.RemoveParticipant();
            }
        });

        Thread ta = Run(A, B, o => onThreadA = o), tb = Run(B, A, o => onThreadB = o);
        ta.Start();
        tb.Start();
        Assert.True(ta.Join(TimeSpan.FromSeconds(60)) && tb.Join(TimeSpan.FromSeconds(60)), "a host thread did not finish");
        Assert.Null(failure);

        Assert.Equal(soloA, onThreadA);
        Assert.Equal(soloB, onThreadB);
        // Each thread's log capture heard its own host's ticks and none of the other's.
        Assert.True(onThreadA!.Lines > 0 && onThreadB!.Lines > 0);
        Assert.Equal(0, onThreadA.OthersLines);
        Assert.Equal(0, onThreadB.OthersLines);
    }
}
