namespace Crowbot.Platform.Animation;

/// <summary>
/// A call placed at a normalised time of a clip: when the playhead passes it, the named operation is called
/// on the behaviours of the animator's scene object (as a message, so no receiver is required), with the
/// event's argument if it has one.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float normalizedTime, string functionName, object? argument = null)
    {
        time = float.IsFinite(normalizedTime) ? Math.Clamp(normalizedTime, 0f, 1f) : 0f;
        this.functionName = functionName ?? "";
        // Boxed once here, so that firing the event allocates nothing of its own.
        this.argument = argument switch
        {
            null or int or float or string => argument,
            _ => argument.ToString(),
        };
    }

    /// <summary>Normalised time in the clip, in [0, 1].</summary>
    public float time { get; }

    public string functionName { get; }

    /// <summary>Null, an int, a float or a string.</summary>
    public object? argument { get; }

    public int intParameter => argument is int i ? i : 0;

    public float floatParameter => argument is float f ? f : 0f;

    public string stringParameter => argument as string ?? "";
}
