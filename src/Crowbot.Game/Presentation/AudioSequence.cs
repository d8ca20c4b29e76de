using System.Collections;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Presentation;

/// <summary>
/// Plays a list of sources, each after its own delay, every time its object is shown. The delays run in real
/// time, so a paused game does not hold them back; hiding the object drops the plays still waiting.
/// </summary>
public class AudioSequence : Behaviour
{
    public Sequence[] audioSequence = Array.Empty<Sequence>();

    protected override void OnEnable()
    {
        for (int i = 0; i < audioSequence.Length; i++)
        {
            if (audioSequence[i] is not null) StartCoroutine(PlayAfter(audioSequence[i]));
        }
    }

    private static IEnumerator PlayAfter(Sequence entry)
    {
        yield return new WaitForSecondsRealtime(entry.time);
        AudioSource source = entry.source;
        if (!Alive(source)) yield break;
        source.Stop();
        source.Play();
    }

    protected override void OnDisable()
    {
        StopAllCoroutines();
    }

    protected override void OnDestroy()
    {
        StopAllCoroutines();
    }
}
