using Xunit;

namespace Crowbot.Game.Tests;

/// <summary>
/// Tests that weigh the memory of the whole test process run one at a time after the others: beside other tests
/// their figures would weigh the neighbours too.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessCollection
{
    public const string Name = "process";
}
