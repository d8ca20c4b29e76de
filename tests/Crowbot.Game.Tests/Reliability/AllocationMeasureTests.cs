namespace Crowbot.Game.Tests.Reliability;

/// <summary>This test process's collector leaves the zero-allocation measurements true.</summary>
public sealed class AllocationMeasureTests : AllocationMeasureCheck
{
}
