using Xunit;

namespace Crowbot.Game.Tests.Reliability;

/// <summary>A table of cases that each start the built game in its own process; skipped as <see cref="GameProcessFactAttribute"/> is.</summary>
public sealed class GameProcessTheoryAttribute : TheoryAttribute
{
    public GameProcessTheoryAttribute()
    {
        if (GameProcessFactAttribute.SkipReason is { } why) Skip = why;
    }
}
