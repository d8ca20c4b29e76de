using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Storage;

namespace Crowbot.Platform.Hosting;

/// <summary>
/// What a new world takes from the player's settings before its first frame: the four volumes into the master mixer
/// and the mouse-look speed and inversion into the input, the render scale, the frame-rate counter and the fullscreen size. The desktop host calls it for every world it makes; a
/// headless run that wants the player's settings calls it itself.
/// </summary>
public static class StartupSettings
{
    public static void Apply(World world, Settings settings)
    {
        world.GetSystem<AudioSystem>().ApplyVolumes(settings);
        InputSystem input = world.GetSystem<InputSystem>();
        input.lookSensitivity = settings.MouseSensitivity;
        input.invertLook = settings.InvertMouse;
        using (world.Enter())
        {
            Rendering.QualitySettings.renderScale = settings.RenderScale;
            Display.ShowFrameRate = settings.ShowFrameRate;
            Display.RestoreFullscreenSize(settings.FullscreenWidth, settings.FullscreenHeight);
        }
    }
}
