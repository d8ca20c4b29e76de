using Crowbot.Game.Player;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Player;

/// <summary>The whirr and clunk of the robot changing form, heard on every switch into a vehicle and back out.</summary>
public sealed class FormChangeSound : Behaviour
{
    public PlayerTransformation? forms;
    public AudioSource? source;
    public AudioClip? clip;

    [NonSerialized] private MyPlayerState _last;
    [NonSerialized] private bool _seen;

    /// <summary>Switches heard so far.</summary>
    public int changes { get; private set; }

    protected override void LateUpdate()
    {
        if (forms is null || !Alive(forms)) return;
        MyPlayerState now = forms.playerState;
        if (_seen && now != _last)
        {
            changes++;
            if (source is not null && Alive(source) && clip is not null) source.PlayOneShot(clip);
        }
        _last = now;
        _seen = true;
    }
}
