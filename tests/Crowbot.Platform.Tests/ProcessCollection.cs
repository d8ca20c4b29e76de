using Xunit;

namespace Crowbot.Platform.Tests;

/// <summary>
/// Tests that time a child process against the clock run one at a time after the others, so their limits measure
/// the child and not the tests beside it; so do tests that change the process's environment (the data folder's
/// variables), which every test resolving a default folder would otherwise read half-way through.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessCollection
{
    public const string Name = "process";
}
