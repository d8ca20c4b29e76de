namespace Crowbot.Platform.Core;

/// <summary>A scene load in progress. Routines can yield it to wait until it is done.</summary>
public sealed class AsyncOperation
{
    internal readonly string sceneName;
    internal int readyFrame = -1;

    internal AsyncOperation(string sceneName, bool valid)
    {
        this.sceneName = sceneName;
        isValid = valid;
    }

    /// <summary>When false, a load that is ready waits (progress 0.9) until it is set.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public bool isDone { get; private set; }

    /// <summary>0 when started, 0.9 when ready and waiting for activation, 1 when done.</summary>
    public float progress { get; private set; }

    /// <summary>False for a load of an unknown scene: it never completes.</summary>
    public bool isValid { get; }

    internal void MarkReady(int frame)
    {
        readyFrame = frame;
        progress = 0.9f;
    }

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
    }
}
