using Crowbot.Platform.Core;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Presentation;

/// <summary>
/// A short message at the top of the screen, for a few seconds on the wall clock (a paused level still shows it). It
/// tells the player when a save failed (a full or read-only disk, a folder that cannot be written): what could not be
/// saved and why, and that the next save tries again; it watches the saved progress and the settings for a new failed
/// write at a couple of integer reads a frame. Anything else the player must be told in passing goes through
/// <see cref="Show"/>.
/// </summary>
public class ScreenNotice : Behaviour
{
    /// <summary>How long the toast stays up, in real seconds.</summary>
    public float showFor = 6f;

    /// <summary>The toast itself, shown and hidden by this component.</summary>
    public GameObject toast = null!;

    public Text message = null!;

    private int _progressFailures;
    private int _settingsFailures;
    private float _left;

    protected override void Start()
    {
        // Another component's start may have shown something already in this first frame.
        if (Alive(toast) && _left <= 0f) toast.SetActive(false);
        PreferenceStore store = PlayerPrefs.Store;
        Settings? settings = Settings.Current;
        _progressFailures = store.FailedSaves;
        _settingsFailures = settings?.FailedSaves ?? 0;
        // Still behind from before this scene (a failed save at start-up, or in the scene just left): say so again.
        if (store.SaveProblem is { } progress) Show(ProgressText(progress));
        else if (settings?.SaveProblem is { } choices) Show(SettingsText(choices));
    }

    private static string ProgressText(string why) => "Progress could not be saved: " + why + ". Trying again at the next save.";

    private static string SettingsText(string why) => "Settings could not be saved: " + why + ". They hold for this run.";

    protected override void Update()
    {
        PreferenceStore store = PlayerPrefs.Store;
        int progress = store.FailedSaves;
        if (progress != _progressFailures)
        {
            _progressFailures = progress;
            string? why = store.SaveProblem;
            if (why is not null) Show(ProgressText(why));
        }
        Settings? settings = Settings.Current;
        int settingsFailures = settings?.FailedSaves ?? 0;
        if (settingsFailures != _settingsFailures)
        {
            _settingsFailures = settingsFailures;
            string? why = settings!.SaveProblem;
            if (why is not null) Show(SettingsText(why));
        }

        if (_left <= 0f) return;
        _left -= Time.unscaledDeltaTime;
        if (_left <= 0f && Alive(toast)) toast.SetActive(false);
    }

    /// <summary>Shows <paramref name="text"/> for <see cref="showFor"/> seconds, in place of whatever it showed.</summary>
    public void Show(string text)
    {
        if (Alive(message)) message.text = text;
        if (Alive(toast)) toast.SetActive(true);
        _left = showFor;
    }
}
