namespace Crowbot.Platform.Core;

/// <summary>Resumes on the first frame at which the condition is false.</summary>
public sealed class WaitWhile
{
    public readonly Func<bool> condition;

    public WaitWhile(Func<bool> condition) => this.condition = condition;
}
