using Xunit;

namespace Crowbot.Game.Tests;

/// <summary>
/// Window tests share the one window of the process (and raylib's context), so they run one after another; the
/// collection as a whole runs beside the headless tests, whose worlds never touch the window's.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
