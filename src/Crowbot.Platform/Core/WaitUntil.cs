namespace Crowbot.Platform.Core;

/// <summary>Resumes on the first frame at which the condition is true (tested once per frame).</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> condition;

    public WaitUntil(Func<bool> condition) => this.condition = condition;
}
