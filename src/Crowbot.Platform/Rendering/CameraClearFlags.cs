namespace Crowbot.Platform.Rendering;

public enum CameraClearFlags
{
    /// <summary>The sky material of <see cref="RenderSettings.skybox"/>, or the background colour without one.</summary>
    Skybox,
    SolidColor,

    /// <summary>Draws over what earlier cameras drew.</summary>
    Nothing,
}
