using System.Diagnostics;
using Crowbot.Platform.Core;

namespace Crowbot.Bench;

/// <summary>
/// Splits the frame into its phases without touching the engine: a pair of systems that run first and last at every
/// system point, and behaviours that run last in the FixedUpdate and LateUpdate lists, stamp the clock; the gaps
/// between stamps are the systems of a phase, the component lists and the routines.
/// </summary>
public sealed class FrameProbe
{
    public static readonly string[] Phases =
    {
        "systems BeginFrame", "physics (systems FixedStep)", "FixedUpdate", "Update", "systems AfterUpdate",
        "routines + invokes", "systems AfterRoutines (animation)", "LateUpdate", "systems AfterLateUpdate",
        "systems Render", "end-of-frame routines", "systems EndFrame", "destruction + compaction",
    };

    private readonly double[] _ticks = new double[Phases.Length];
    private readonly long[] _bytes = new long[Phases.Length];
    private long _mark;
    private long _byteMark;
    private int _frames;

    private sealed class First : EngineSystem
    {
        public FrameProbe probe = null!;
        public override int Order => int.MinValue;
        protected internal override void BeginFrame()
        {
            probe._mark = Stopwatch.GetTimestamp();
            probe._byteMark = GC.GetAllocatedBytesForCurrentThread();
        }
        protected internal override void FixedStep(float dt) => probe.Stamp(-1);
        protected internal override void AfterUpdate() => probe.Stamp(3);
        protected internal override void AfterRoutines() => probe.Stamp(5);
        protected internal override void AfterLateUpdate() => probe.Stamp(7);
        protected internal override void Render() => probe.Stamp(8);
        protected internal override void EndFrame() => probe.Stamp(10);
    }

    private sealed class Last : EngineSystem
    {
        public FrameProbe probe = null!;
        public override int Order => int.MaxValue;
        protected internal override void BeginFrame() => probe.Stamp(0);
        protected internal override void FixedStep(float dt) => probe.Stamp(1);
        protected internal override void AfterUpdate() => probe.Stamp(4);
        protected internal override void AfterRoutines() => probe.Stamp(6);
        protected internal override void AfterLateUpdate() => probe.Stamp(8);
        protected internal override void Render() => probe.Stamp(9);
        protected internal override void EndFrame() => probe.Stamp(11);
    }

    private sealed class FixedTail : Behaviour
    {
        public FrameProbe probe = null!;
        protected override void FixedUpdate() => probe.Stamp(2);
    }

    private sealed class LateTail : Behaviour
    {
        public FrameProbe probe = null!;
        protected override void LateUpdate() => probe.Stamp(7);
    }

    // The gap since the last stamp goes to the phase; -1 marks the start of a fixed step (the time since the
    // previous stamp belongs to the phase before, FlushStarts or the previous step's FixedUpdate, already counted).
    private void Stamp(int phase)
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (phase >= 0)
        {
            _ticks[phase] += now - _mark;
            _bytes[phase] += bytes - _byteMark;
        }
        _mark = now;
        _byteMark = bytes;
    }

    public static FrameProbe Attach(World world)
    {
        var probe = new FrameProbe();
        world.AddSystem(new First { probe = probe });
        world.AddSystem(new Last { probe = probe });
        var go = new GameObject("frame probe");
        go.AddComponent<FixedTail>().probe = probe;
        go.AddComponent<LateTail>().probe = probe;
        return probe;
    }

    /// <summary>Runs frames one at a time so that the time after EndFrame (destruction, compaction) is counted too.</summary>
    public void Run(Crowbot.Platform.Hosting.HeadlessHost host, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            host.RunFrames(1);
            Stamp(12);
            _frames++;
        }
    }

    /// <summary>Bytes allocated so far in each phase.</summary>
    public void BytesSoFar(long[] into) => Array.Copy(_bytes, into, _bytes.Length);

    /// <summary>Closes the frame just run (destruction and compaction).</summary>
    public void EndOfFrame() => Stamp(12);

    public void Print()
    {
        double total = 0;
        for (int i = 0; i < _ticks.Length; i++) total += _ticks[i];
        double scale = 1000.0 / Stopwatch.Frequency / Math.Max(1, _frames);
        for (int i = 0; i < Phases.Length; i++)
            Console.WriteLine($"  {Phases[i],-36} {_ticks[i] * scale,8:0.000} ms  {100.0 * _ticks[i] / Math.Max(1, total),5:0.0} %  {_bytes[i] / (double)Math.Max(1, _frames),8:0.0} B");
        Console.WriteLine($"  {"total",-36} {total * scale,8:0.000} ms per frame over {_frames} frames");
    }
}
