using Xunit;

namespace Crowbot.Platform.Tests.Rendering;

/// <summary>Window tests share one process-wide raylib context, so they never run beside each other.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
