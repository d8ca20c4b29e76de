using Crowbot.Game.Tests.Reliability;
using Xunit;

namespace Crowbot.Game.Tests.Shipping;

/// <summary>A test of the built game's files (no process, no display); skipped, with the reason, when it is not built.</summary>
public sealed class GameBuiltFactAttribute : FactAttribute
{
    public GameBuiltFactAttribute()
    {
        if (GameProcessFactAttribute.GameAssembly() is null) Skip = "the game is not built (dotnet build src/Crowbot)";
    }
}
