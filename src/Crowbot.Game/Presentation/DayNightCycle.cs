using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Presentation;

/// <summary>
/// The level's clock and sun. A game day lasts <see cref="_targetDayLength"/> real minutes; within the day
/// <see cref="timeCurve"/> speeds time up or slows it down (a long dusk, a quick night) while the day as a
/// whole keeps its length. The sun turns with the time of day and tilts with the season; its brightness
/// and colour follow how steeply it shines down, and every registered module (moon, sky) hears that
/// brightness each frame.
/// </summary>
public class DayNightCycle : Behaviour
{
    internal float _targetDayLength = 5f;
    internal float elapsedTime;
    internal bool use24Clock = true;
    internal Text? clockText;
    internal float _timeOfDay;
    internal int _dayNumber;
    internal int _yearNumber;
    internal float _timeScale = 100f;
    internal int _yearLength = 100;
    public bool pause;
    internal AnimationCurve timeCurve = AnimationCurve.Constant(0f, 1f, 1f);
    internal float timeCurveNormalization;
    internal Transform dailyRotation = null!;
    internal Light? sun;
    internal float intensity;
    internal float sunBaseIntensity = 0.1f;
    internal float sunVariation = 1.5f;
    internal Gradient sunColor = new();
    internal Transform sunSeasonalRotation = null!;
    internal float maxSeasonalTilt;
    internal List<DNModuleBase> moduleList = new();

    [NonSerialized] private int _shownClock = -1;
    [NonSerialized] private bool _reportedCurve, _reportedSun;

    public float targetDayLength => _targetDayLength;

    public float timeOfDay => _timeOfDay;

    public int dayNumber => _dayNumber;

    public int yearNumber => _yearNumber;

    public float yearLength => _yearLength;

    /// <summary>Registers a module to be updated every frame; a module added twice is updated twice.</summary>
    public void AddModule(DNModuleBase module)
    {
        moduleList.Add(module);
    }

    public void RemoveModule(DNModuleBase module)
    {
        moduleList.Remove(module);
    }

    protected override void Start()
    {
        NormalTimeCurve();
    }

    protected override void Update()
    {
        if (!pause)
        {
            UpdateTimeScale();
            UpdateTime();
            UpdateClock();
        }
        AdjustSunRotation();
        SunIntensity();
        AdjustSunColor();
        UpdateModules();
    }

    /// <summary>The mean of the pace curve over the day, from 100 even samples.</summary>
    private void NormalTimeCurve()
    {
        float sum = 0f;
        if (timeCurve is not null)
        {
            for (int i = 0; i < 100; i++)
            {
                sum += timeCurve.Evaluate(i / 100f);
            }
        }
        timeCurveNormalization = sum / 100f;
        if (!(MathF.Abs(timeCurveNormalization) > 1e-6f) || !float.IsFinite(timeCurveNormalization))
        {
            // A curve that averages to nothing would stop (or blow up) the clock: run at an even pace instead.
            Report(ref _reportedCurve, "the day's pace curve averages to 0; the day runs at an even pace.");
            timeCurveNormalization = 0f;
        }
    }

    private void UpdateTimeScale()
    {
        float baseScale = 24f / (_targetDayLength / 60f);
        float pace = timeCurve is null || timeCurveNormalization == 0f
            ? 1f
            : timeCurve.Evaluate(elapsedTime / (_targetDayLength * 60f)) / timeCurveNormalization;
        _timeScale = baseScale * pace;
    }

    private void UpdateTime()
    {
        _timeOfDay += Time.deltaTime * _timeScale / 86400f;
        elapsedTime += Time.deltaTime;
        if (_timeOfDay > 1f)
        {
            elapsedTime = 0f;
            _dayNumber += 1;
            _timeOfDay -= 1f;
            if (_dayNumber > _yearLength)
            {
                _dayNumber = 0;
                _yearNumber += 1;
            }
        }
    }

    private void UpdateClock()
    {
        if (clockText is null)
        {
            return;
        }
        // The label follows the elapsed share of the day, so it moves evenly while the sun follows the curve.
        float share = elapsedTime / (_targetDayLength * 60f);
        float hours = share * 24f;
        int h = (int)MathF.Floor(hours);
        int m = (int)MathF.Floor((hours - h) * 60f);
        if (!use24Clock && h > 12)
        {
            h -= 12;
        }
        bool pm = share > 0.5f;
        int key = ClockKey(h, m, pm);
        if (key == _shownClock)
        {
            return;
        }
        _shownClock = key;
        // Written as characters: a new minute changes the label without making a string.
        Span<char> chars = stackalloc char[40];
        clockText.SetCharacters(chars[..WriteClock(chars, h, m, pm)]);
    }

    // 0..1439 for 24-hour texts, 1440..2879 for 12-hour "am", 2880..4319 for "pm"; -2 for anything off the dial.
    private int ClockKey(int h, int m, bool pm)
    {
        if (h < 0 || h > 23 || m < 0 || m > 59)
        {
            return -2 - (h * 60 + m);
        }
        int minute = h * 60 + m;
        return use24Clock ? minute : (pm ? 2880 : 1440) + minute;
    }

    /// <summary>"hh : mm", then " am" or " pm" on the 12-hour clock; the length written.</summary>
    private int WriteClock(Span<char> into, int h, int m, bool pm)
    {
        int n = WriteTwoDigits(into, h);
        " : ".AsSpan().CopyTo(into[n..]);
        n += 3;
        n += WriteTwoDigits(into[n..], m);
        if (!use24Clock)
        {
            (pm ? " pm" : " am").AsSpan().CopyTo(into[n..]);
            n += 3;
        }
        return n;
    }

    private static int WriteTwoDigits(Span<char> into, int value)
    {
        int n = 0;
        if (value < 10)
        {
            into[n++] = '0';
        }
        value.TryFormat(into[n..], out int written);
        return n + written;
    }

    private void AdjustSunRotation()
    {
        if (Alive(dailyRotation))
        {
            dailyRotation.localRotation = Rotation.Euler(_timeOfDay * 360f, 0f, 0f);
        }
        if (Alive(sunSeasonalRotation))
        {
            // A year of no days has no seasons (and would divide by zero): hold midwinter.
            float season = _yearLength > 0 ? MathF.Cos(2f * MathF.PI * _dayNumber / (float)_yearLength) : 1f;
            sunSeasonalRotation.localRotation = Rotation.Euler(-maxSeasonalTilt * season, 0f, 0f);
        }
    }

    private void SunIntensity()
    {
        if (!Alive(sun))
        {
            Report(ref _reportedSun, "has no sun light; only the clock and the modules run.");
            return;
        }
        intensity = Math.Clamp(Vector3.Dot(sun!.transform.forward, -Vector3.UnitY), 0f, 1f);
        sun.intensity = sunBaseIntensity + intensity * sunVariation;
    }

    private void AdjustSunColor()
    {
        if (Alive(sun) && sunColor is not null)
        {
            sun!.color = sunColor.Evaluate(intensity);
        }
    }

    private void UpdateModules()
    {
        // An index walk: the list is not expected to change here, and a foreach would throw if it did.
        for (int i = 0; i < moduleList.Count; i++)
        {
            moduleList[i].UpdateModule(intensity);
        }
    }

    private void Report(ref bool reported, string message)
    {
        if (!reported)
        {
            reported = true;
            Debug.LogWarning($"DayNightCycle on '{gameObject.name}': {message}");
        }
    }
}
