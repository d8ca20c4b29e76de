using Crowbot.Game.Frontend;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Tests.Frontend;

/// <summary>
/// Small menu fixtures: screens with neighbours, a shared header with its back button, a loading screen with two
/// bars and two labels, and an optional audio director with one clip per cue. Built inside the host's build scope
/// so fields are set before Awake, as a scene load would.
/// </summary>
internal static class MenuRig
{
    public static GameObject Hidden(string name, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        return go;
    }

    public static GameObject Shown(string name, Transform? parent = null) => new(name, parent);

    public static Button NewButton(string name, Transform? parent = null) => new GameObject(name, parent).AddComponent<Button>();

    public static Text NewLabel(string name, Transform? parent = null) => new GameObject(name, parent).AddComponent<Text>();

    public static Image NewImage(string name, Transform? parent = null) => new GameObject(name, parent).AddComponent<Image>();

    /// <summary>A hidden loading screen with two bars and two labels.</summary>
    public static (GameObject screen, Image[] bars, Text[] labels) Loading(string name = "Loading")
    {
        GameObject screen = Hidden(name);
        var bars = new[] { NewImage("Bar 1", screen.transform), NewImage("Bar 2", screen.transform) };
        var labels = new[] { NewLabel("Percent 1", screen.transform), NewLabel("Percent 2", screen.transform) };
        return (screen, bars, labels);
    }

    /// <summary>A shown header bar with the shared back button and a coin label.</summary>
    public static (GameObject header, Button back) Header()
    {
        GameObject header = Shown("Header");
        return (header, NewButton("Back", header.transform));
    }

    /// <summary>A screen object with its <see cref="Screens"/> component; hidden unless <paramref name="shown"/>.</summary>
    public static Screens NewScreen(string name, GameObject? header, bool shown = false)
    {
        GameObject go = shown ? Shown(name) : Hidden(name);
        Screens s = go.AddComponent<Screens>();
        s.header = header;
        return s;
    }

    /// <summary>An audio director whose cues each play a distinct short clip, so records tell them apart.</summary>
    public static AudioHandler Audio()
    {
        var go = new GameObject("Audio");
        AudioHandler audio = go.AddComponent<AudioHandler>();
        audio.bgmSource = Source(go, "Bgm Source", "bgm");
        audio.clickSource = Source(go, "Click Source", null);
        audio.otherSource = Source(go, "Other Source", null);
        audio.voSource = Source(go, "Voice Source", null);
        audio.mainMenusource = Source(go, "Menu Source", "menu");
        audio.normalClick = Clip("normalClick");
        audio.progressionClick = Clip("progressionClick");
        audio.enemyVos = new[] { Clip("vo0"), Clip("vo1") };
        return audio;
    }

    private static AudioSource Source(GameObject parent, string name, string? clip)
    {
        var go = new GameObject(name, parent.transform);
        AudioSource source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        if (clip is not null)
        {
            source.clip = Clip(clip);
            source.loop = true;
        }
        return source;
    }

    public static AudioClip Clip(string name)
    {
        var samples = new float[4410];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.25f * MathF.Sin(i * 0.05f);
        return AudioClip.Create(name, samples);
    }
}
