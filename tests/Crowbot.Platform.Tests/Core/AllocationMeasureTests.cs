namespace Crowbot.Platform.Tests.Core;

/// <summary>This test process's collector leaves the zero-allocation measurements true.</summary>
public sealed class AllocationMeasureTests : AllocationMeasureCheck
{
}
