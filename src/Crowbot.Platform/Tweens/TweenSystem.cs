using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Platform.Tweens;

/// <summary>
/// Runs the world's tweens once per frame, after the components' Update. A tween advances from the frame after it
/// was started, by game time (stopped while paused) or by real time, and lands exactly on its end value.
/// Ended tweens go back to the pool at the end of the frame's step. Records are pooled: after warm-up, starting and running tweens allocates nothing but the caller's own closures.
/// A tween whose target is destroyed ends silently; a scene change ends them all.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private const string Digits = "0123456789";
    private const string Upper = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    private const string Lower = "abcdefghijklmnopqrstuvwxyz";
    private const string Letters = Upper + Lower + Digits;

    /// <summary>Seconds of float rounding forgiven at the end of a tween.</summary>
    private const float EndTolerance = 1e-4f;

    private readonly List<TweenRecord> _active = new();
    private readonly Stack<TweenRecord> _pool = new();
    private System.Random _random = new(0x7A3);

    public static TweenSystem Current => World.Current.GetSystem<TweenSystem>();

    /// <summary>Tweens running now.</summary>
    public int activeCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (_active[i].active) n++;
            return n;
        }
    }

    /// <summary>Seeds the scramble characters of text tweens (tests replay exactly).</summary>
    public void SeedScramble(int seed) => _random = new System.Random(seed);

    internal TweenRecord Start(TweenRecord.Kind kind, EngineObject? target, float duration, bool realTime)
    {
        TweenRecord r = _pool.Count > 0 ? _pool.Pop() : new TweenRecord();
        r.owner = this;
        r.kind = kind;
        r.target = target;
        r.duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        r.realTime = realTime;
        r.ease = Ease.Linear;
        r.elapsed = 0f;
        r.delay = 0f;
        r.active = true;
        r.started = false;
        r.createdFrame = World.FrameCount;
        _active.Add(r);
        return r;
    }

    /// <summary>Ends every tween of <paramref name="kind"/> on <paramref name="target"/> where it is (a new fade replaces the old).</summary>
    internal void KillOf(EngineObject target, TweenRecord.Kind kind)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            TweenRecord r = _active[i];
            if (r.active && r.kind == kind && ReferenceEquals(r.target, target)) Stop(r);
        }
    }

    /// <summary>Ends every tween on <paramref name="target"/>, optionally jumping each to its end.</summary>
    public int Kill(EngineObject target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            TweenRecord r = _active[i];
            if (!r.active || !ReferenceEquals(r.target, target)) continue;
            n++;
            if (complete) Finish(r);
            else Stop(r);
        }
        return n;
    }

    public void KillAll()
    {
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].active) Stop(_active[i]);
    }

    internal void Stop(TweenRecord r)
    {
        if (!r.active) return;
        r.active = false;
    }

    internal void Finish(TweenRecord r)
    {
        if (!r.active) return;
        if (!r.started) Begin(r);
        Apply(r, 1f, final: true);
        Action? done = r.onComplete;
        r.active = false;
        if (done is not null)
        {
            try { done(); }
            catch (Exception e) { World.ReportException(e, r.target, "tween onComplete"); }
        }
    }

    protected internal override void AfterUpdate()
    {
        int frame = World.FrameCount;
        float dt = Time.deltaTime, udt = Time.unscaledDeltaTime;
        {
            // Tweens started by these steps (completion callbacks) join from the next frame.
            int n = _active.Count;
            for (int i = 0; i < n; i++)
            {
                TweenRecord r = _active[i];
                if (!r.active || r.createdFrame >= frame) continue;
                if (r.target is not null && !r.target.IsAlive)
                {
                    r.active = false;
                    continue;
                }
                float step = r.realTime ? udt : dt;
                if (r.delay > 0f)
                {
                    r.delay -= step;
                    if (r.delay > 0f) continue;
                    step = -r.delay;
                    r.delay = 0f;
                }
                if (!r.started) Begin(r);
                r.elapsed += step;
                // Frame times summed in floats fall a hair short of the duration they add up to.
                if (r.elapsed >= r.duration - EndTolerance)
                {
                    r.elapsed = r.duration;
                    Finish(r);
                }
                else
                {
                    Apply(r, r.duration > 0f ? r.elapsed / r.duration : 1f, final: false);
                }
            }
        }
        Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            TweenRecord r = _active[i];
            if (r.active) _active[w++] = r;
            else
            {
                r.Reset();
                _pool.Push(r);
            }
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    protected internal override void OnSceneUnloading() => KillAll();

    protected internal override void OnWorldDisposed()
    {
        _active.Clear();
        _pool.Clear();
    }

    // ---- applying ----

    /// <summary>Reads the start value when the tween starts (after its delay).</summary>
    private static void Begin(TweenRecord r)
    {
        r.started = true;
        switch (r.kind)
        {
            case TweenRecord.Kind.Fade when r.target is Graphic g:
                r.fromF = g.color.a;
                break;
            case TweenRecord.Kind.Color when r.target is Graphic g:
                r.fromC = g.color;
                break;
            case TweenRecord.Kind.Scale when r.target is Transform t:
                r.fromV = t.localScale;
                break;
            case TweenRecord.Kind.Move when r.target is Transform t:
                r.fromV = t.localPosition;
                break;
            case TweenRecord.Kind.Text when r.target is Text label:
                r.textStart = label.text;
                r.PrepareText();
                break;
        }
    }

    private void Apply(TweenRecord r, float t, bool final)
    {
        float e = final ? 1f : Easing.Evaluate(r.ease, t);
        switch (r.kind)
        {
            case TweenRecord.Kind.Fade when r.target is Graphic g:
                g.color = g.color.WithAlpha(final ? r.toF : Mathf.LerpUnclamped(r.fromF, r.toF, e));
                break;
            case TweenRecord.Kind.Color when r.target is Graphic g:
                g.color = final ? r.toC : LerpColor(r.fromC, r.toC, e);
                break;
            case TweenRecord.Kind.Scale when r.target is Transform tr:
                tr.localScale = final ? r.toV : Vector3.Lerp(r.fromV, r.toV, e);
                break;
            case TweenRecord.Kind.Move when r.target is Transform tr:
                tr.localPosition = final ? r.toV : Vector3.Lerp(r.fromV, r.toV, e);
                break;
            case TweenRecord.Kind.Float:
                r.setter?.Invoke(final ? r.toF : Mathf.LerpUnclamped(r.fromF, r.toF, e));
                break;
            case TweenRecord.Kind.Text when r.target is Text label:
                if (final) label.text = r.textTarget;
                else ApplyText(r, label, Mathf.Clamp01(e));
                break;
        }
    }

    private static Color LerpColor(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>
    /// The target's first characters up to the progress, in order (tags come whole and never count); after them either
    /// random characters of the scramble set, one per character still hidden, or the old text's remaining characters.
    /// </summary>
    private void ApplyText(TweenRecord r, Text label, float t)
    {
        string target = r.textTarget;
        int revealed = Math.Min(r.visibleCount, (int)(t * r.visibleCount + 1e-3f));
        char[] buf = r.buffer;
        int n = 0, seen = 0;
        bool scramble = r.scramble.Length > 0;
        for (int i = 0; i < target.Length; i++)
        {
            if (r.isTagChar[i])
            {
                buf[n++] = target[i];
                continue;
            }
            if (seen < revealed)
            {
                buf[n++] = target[i];
            }
            else if (scramble)
            {
                char c = target[i];
                buf[n++] = char.IsWhiteSpace(c) ? c : r.scramble[_random.Next(r.scramble.Length)];
            }
            else
            {
                break;
            }
            seen++;
        }
        if (!scramble)
        {
            // The old text shows through beyond the revealed part, as if typed over.
            string old = r.textStart;
            for (int i = revealed; i < old.Length && n < buf.Length; i++) buf[n++] = old[i];
        }
        label.SetCharacters(buf.AsSpan(0, n));
    }

    internal static string ScrambleSet(ScrambleMode mode, string? custom) => mode switch
    {
        ScrambleMode.None => "",
        ScrambleMode.Numerals => Digits,
        ScrambleMode.Uppercase => Upper,
        ScrambleMode.Lowercase => Lower,
        ScrambleMode.Custom when !string.IsNullOrEmpty(custom) => custom,
        _ => Letters,
    };
}
