using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Platform.Tweens;

/// <summary>
/// One running tween. Records are pooled by the tween system and reused; <see cref="version"/> changes on every
/// reuse so that a handle to a finished tween can never touch the tween that took its place.
/// </summary>
internal sealed class TweenRecord
{
    internal enum Kind { Fade, Color, Text, Float, Scale, Move }

    public TweenSystem? owner;
    public int version;
    public Kind kind;
    public bool active;
    public bool started;
    public int createdFrame;

    public EngineObject? target;
    public float duration;
    public float elapsed;
    public float delay;
    public Ease ease;
    public bool realTime;
    public Action? onComplete;

    public float fromF, toF;
    public Color fromC, toC;
    public Vector3 fromV, toV;
    public Action<float>? setter;

    // Text tweens.
    public string textTarget = "";
    public string textStart = "";
    public bool richText;
    public string scramble = "";
    public char[] buffer = new char[64];
    public bool[] isTagChar = new bool[64];
    public int visibleCount;

    public void Reset()
    {
        version++;
        active = false;
        started = false;
        target = null;
        onComplete = null;
        setter = null;
        textTarget = textStart = scramble = "";
        elapsed = delay = duration = 0f;
        ease = Ease.Linear;
        realTime = false;
    }

    /// <summary>Marks which characters of the target belong to rich-text tags (never revealed one by one).</summary>
    public void PrepareText()
    {
        string t = textTarget;
        int need = t.Length + textStart.Length + 1;
        if (buffer.Length < need) buffer = new char[need * 2];
        if (isTagChar.Length < t.Length) isTagChar = new bool[t.Length * 2];
        Array.Clear(isTagChar, 0, t.Length);
        visibleCount = 0;
        for (int i = 0; i < t.Length; i++)
        {
            if (richText && t[i] == '<')
            {
                int close = t.IndexOf('>', i + 1);
                if (close > i && TextLayout.IsTag(t.AsSpan(i + 1, close - i - 1)))
                {
                    for (int k = i; k <= close; k++) isTagChar[k] = true;
                    i = close;
                    continue;
                }
            }
            visibleCount++;
        }
    }
}
