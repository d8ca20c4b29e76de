using Crowbot.Platform.Core;

namespace Crowbot.Platform.Animation;

/// <summary>
/// Runs the timeline players and then the animators that are active and enabled, at the animation point of
/// the frame (after routines and scheduled calls, before LateUpdate). Timelines go first so that an animator
/// state a timeline signal asks for shows in the same frame. Players removed while the system runs leave a
/// hole that is closed after the pass; players added during it start in the next frame.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator?> _animators = new(64);
    private readonly List<PlayableDirector?> _directors = new(8);
    private bool _animatorHoles;
    private bool _directorHoles;
    private int _liveAnimators;
    private int _liveDirectors;

    /// <summary>Animators currently run by this system.</summary>
    public int animatorCount => _liveAnimators;

    /// <summary>Timeline players currently run by this system.</summary>
    public int directorCount => _liveDirectors;

    internal void Register(Animator a)
    {
        if (a.systemSlot >= 0) return;
        a.systemSlot = _animators.Count;
        _animators.Add(a);
        _liveAnimators++;
    }

    internal void Unregister(Animator a)
    {
        if (a.systemSlot < 0) return;
        _animators[a.systemSlot] = null;
        a.systemSlot = -1;
        _animatorHoles = true;
        _liveAnimators--;
    }

    internal void Register(PlayableDirector d)
    {
        if (d.systemSlot >= 0) return;
        d.systemSlot = _directors.Count;
        _directors.Add(d);
        _liveDirectors++;
    }

    internal void Unregister(PlayableDirector d)
    {
        if (d.systemSlot < 0) return;
        _directors[d.systemSlot] = null;
        d.systemSlot = -1;
        _directorHoles = true;
        _liveDirectors--;
    }

    protected internal override void AfterRoutines()
    {
        float scaled = Time.deltaTime;
        float unscaled = Time.unscaledDeltaTime;

        int n = _directors.Count;
        for (int i = 0; i < n; i++)
        {
            PlayableDirector? d = _directors[i];
            if (d is null) continue;
            try { d.Tick(scaled, unscaled); }
            catch (Exception e) { World.ReportException(e, d, "PlayableDirector"); }
        }

        n = _animators.Count;
        for (int i = 0; i < n; i++)
        {
            Animator? a = _animators[i];
            if (a is null) continue;
            try { a.Tick(scaled, unscaled); }
            catch (Exception e) { World.ReportException(e, a, "Animator"); }
        }

        if (_directorHoles) Compact(_directors, ref _directorHoles, static (d, i) => d.systemSlot = i);
        if (_animatorHoles) Compact(_animators, ref _animatorHoles, static (a, i) => a.systemSlot = i);
    }

    private static void Compact<T>(List<T?> items, ref bool holes, Action<T, int> setSlot) where T : class
    {
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            T? item = items[r];
            if (item is null) continue;
            items[w] = item;
            setSlot(item, w);
            w++;
        }
        items.RemoveRange(w, items.Count - w);
        holes = false;
    }
}
