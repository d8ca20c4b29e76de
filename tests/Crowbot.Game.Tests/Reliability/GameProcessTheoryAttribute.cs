using System.Runtime.CompilerServices;
using Xunit;

namespace Crowbot.Game.Tests.Reliability;

/// <summary>A table of cases that each start the built game in its own process; skipped as <see cref="GameProcessFactAttribute"/> is.</summary>
public sealed class GameProcessTheoryAttribute : TheoryAttribute
{
    public GameProcessTheoryAttribute([CallerFilePath] string file = "", [CallerMemberName] string test = "")
    {
        if (GameProcessFactAttribute.SkipReason is not { } why) return;
        Skip = why;
        DisplayName = SkippedTest.Name(file, test, why);
    }
}
