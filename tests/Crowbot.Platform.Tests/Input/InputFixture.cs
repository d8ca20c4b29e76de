/*
 * Gives each input test its own world, advanced frame by frame, and the script that feeds it.
 */
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Input;

namespace Crowbot.Platform.Tests.Input;

/// <summary>A headless host at 60 frames a second with the scripted input backend installed.</summary>
public sealed class InputFixture : IDisposable
{
    public InputFixture()
    {
        Host = new HeadlessHost(frameTime: 1f / 60f);
        System = Host.World.GetSystem<InputSystem>();
        Script = System.Scripted;
    }

    public HeadlessHost Host { get; }
    /// <summary>
    /// Inside this class the name System means this property, not the namespace.
    /// </summary>
    public InputSystem System { get; }
    public ScriptedInputBackend Script { get; }

    public void Frame(int n = 1) => Host.RunFrames(n);

    public void Dispose()
    {
        // Focus is static and would otherwise stay lost for later tests.
        Application.isFocused = true;
        Host.Dispose();
    }
}
