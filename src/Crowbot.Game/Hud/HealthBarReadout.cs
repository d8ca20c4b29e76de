using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Hud;

/// <summary>
/// Makes the health bar read without its colour: the health left as a number on the bar, a pale trail that shows the
/// part a blow just took and drains after it, a white flash of the bar's rim on every hit, and a rim that beats while
/// health is low. The bar's green fill and the red hurt overlay stay as they are; all of this is shape, light and text
/// on top, so a player who cannot tell red from green (or blue from yellow) reads the same bar. It follows the fill the
/// health manager sets, so it needs nothing from the damage itself.
/// </summary>
public sealed class HealthBarReadout : Behaviour
{
    public Image fill = null!;
    public Image? trail;
    public Text? value;

    /// <summary>The bar's own face, whose rim flashes and beats.</summary>
    public Image? rim;

    /// <summary>What the number counts at a full bar.</summary>
    public float fullValue = 100f;

    /// <summary>At or below this share of the bar health counts as low.</summary>
    public float lowShare = 0.25f;

    /// <summary>Seconds the trail waits before draining, and how fast it drains (bar shares a second).</summary>
    public float trailDelay = 0.35f, trailSpeed = 0.9f;
    public float flashSeconds = 0.3f;

    public Color flashColor = Color.white;

    [NonSerialized] private readonly char[] _digits = new char[8];
    [NonSerialized] private float _shown = -1f;
    [NonSerialized] private int _number = -1;
    [NonSerialized] private float _hitAt = float.NegativeInfinity;
    [NonSerialized] private Color _rimColor;
    [NonSerialized] private float _rimWidth;
    [NonSerialized] private bool _rimSaved;

    /// <summary>True while the rim shows a hit or low health.</summary>
    public bool alerting { get; private set; }

    protected override void OnEnable()
    {
        if (rim is not null && Alive(rim) && !_rimSaved)
        {
            _rimColor = rim.outlineColor;
            _rimWidth = rim.outlineWidth;
            _rimSaved = true;
        }
        _shown = -1f;
    }

    protected override void LateUpdate()
    {
        if (!Alive(fill)) return;
        float now = fill.fillAmount;
        float t = Time.unscaledTime;
        if (_shown < 0f)
        {
            if (trail is not null && Alive(trail)) trail.fillAmount = now;
        }
        else if (now < _shown - 1e-4f)
        {
            _hitAt = t;
        }
        _shown = now;

        if (trail is not null && Alive(trail))
        {
            // The trail never shows less than the bar; after a short wait it drains down to it.
            if (trail.fillAmount < now) trail.fillAmount = now;
            else if (t - _hitAt > trailDelay) trail.fillAmount = MathF.Max(now, trail.fillAmount - trailSpeed * Time.unscaledDeltaTime);
        }

        int number = (int)MathF.Ceiling(now * fullValue - 1e-3f);
        if (number != _number && value is not null && Alive(value))
        {
            _number = number;
            value.SetCharacters(_digits.AsSpan(0, Write(number, _digits)));
        }

        if (rim is null || !Alive(rim) || !_rimSaved) return;
        bool flash = t - _hitAt < flashSeconds;
        bool low = now > 0f && now <= lowShare;
        // Low health beats twice a second; a fresh hit flashes over it.
        bool beat = low && (t * 2f) % 1f < 0.5f;
        bool on = flash || beat;
        if (on == alerting && !flash) return;
        alerting = on;
        rim.outlineColor = on ? flashColor : _rimColor;
        rim.outlineWidth = on ? 3f : _rimWidth;
    }

    private static int Write(int n, char[] into)
    {
        if (n < 0) n = 0;
        int len = 0;
        do
        {
            into[len++] = (char)('0' + n % 10);
            n /= 10;
        } while (n > 0 && len < into.Length);
        Array.Reverse(into, 0, len);
        return len;
    }
}
