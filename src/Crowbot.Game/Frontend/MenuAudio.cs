using Crowbot.Game.Presentation;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Frontend;

/// <summary>The menu's sound calls. The audio director is optional: without one every screen works silently.</summary>
internal static class MenuAudio
{
    public static void NormalClick()
    {
        AudioHandler? audio = AudioHandler.instance;
        if (EngineObject.Alive(audio)) audio!.NormalClick();
    }

    public static void ProgressionClick()
    {
        AudioHandler? audio = AudioHandler.instance;
        if (EngineObject.Alive(audio)) audio!.ProgressionClick();
    }

    public static void VoiceLine()
    {
        AudioHandler? audio = AudioHandler.instance;
        if (EngineObject.Alive(audio)) audio!.PlayVO();
    }
}
