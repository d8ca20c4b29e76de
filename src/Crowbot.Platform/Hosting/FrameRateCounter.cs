using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.UI;

namespace Crowbot.Platform.Hosting;

/// <summary>
/// The frame rate in a corner of the window: frames per second and the mean frame time over the last half second,
/// and the slowest frame of it, written into a reused buffer (nothing allocates). Drawn over everything else while
/// <see cref="Visible"/>; the desktop host shows it when the player's setting asks and F3 switches it.
/// </summary>
internal sealed class FrameRateCounter : IRenderOverlay
{
    private const double Period = 0.5;

    private readonly char[] _text = new char[48];
    private int _length;
    private double _sum, _worst;
    private int _frames;

    public bool Visible { get; set; }

    /// <summary>Above the interface.</summary>
    public int OverlayOrder => 10_000;

    /// <summary>Counts a frame of <paramref name="seconds"/> (real time).</summary>
    public void Count(double seconds)
    {
        if (!(seconds > 0) || !double.IsFinite(seconds)) return;
        _sum += seconds;
        _worst = Math.Max(_worst, seconds);
        _frames++;
        if (_sum < Period) return;
        Write(_frames / _sum, _sum / _frames * 1000.0, _worst * 1000.0);
        _sum = _worst = 0;
        _frames = 0;
    }

    /// <summary>What the counter shows now ("" before its first half second).</summary>
    public string Text => new(_text, 0, _length);

    private void Write(double fps, double meanMs, double worstMs)
    {
        _length = 0;
        Number((int)Math.Round(fps));
        Append(" FPS  ");
        Tenths(meanMs);
        Append(" MS  (SLOWEST ");
        Tenths(worstMs);
        Append(")");
    }

    private void Append(string s)
    {
        foreach (char c in s)
            if (_length < _text.Length) _text[_length++] = c;
    }

    /// <summary>A number to one decimal, rounded.</summary>
    private void Tenths(double value)
    {
        long tenths = (long)Math.Round(Math.Clamp(value, 0, 99999) * 10);
        Number((int)(tenths / 10));
        if (_length + 1 < _text.Length)
        {
            _text[_length++] = '.';
            _text[_length++] = (char)('0' + (int)(tenths % 10));
        }
    }

    private void Number(int whole)
    {
        whole = Math.Clamp(whole, 0, 99999);
        Span<char> digits = stackalloc char[6];
        int n = 0;
        do
        {
            digits[n++] = (char)('0' + whole % 10);
            whole /= 10;
        }
        while (whole > 0 && n < digits.Length);
        while (n > 0 && _length < _text.Length) _text[_length++] = digits[--n];
    }

    public void DrawOverlay()
    {
        if (!Visible || _length == 0) return;
        RaylibUiPainter p = RaylibUiPainter.Shared;
        const float size = 16f, pad = 6f;
        float width = _length * size * 0.6f + pad * 2f;
        var box = new Rect(10f, Screen.height - size - pad * 2f - 10f, width, size + pad * 2f);
        p.FillRoundedRect(box, 6f, new Color(0f, 0f, 0f, 0.6f));
        p.DrawText(new ReadOnlySpan<char>(_text, 0, _length), new Vector2(box.x + pad, box.y + pad), size, 0f, new Color(0.7f, 1f, 0.7f));
    }
}
