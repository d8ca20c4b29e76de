/*
 * Checks that ChildDisplay offers a connectable display, different from this process's DISPLAY,
 * when Xvfb is found on PATH, and null otherwise.
 */
using Xunit;

namespace Crowbot.Game.Tests.Reliability;

[Collection(WindowCollection.Name)]
public class ChildDisplayTests
{
    [WindowFact]
    public void The_games_the_tests_start_draw_on_a_display_of_their_own_when_xvfb_is_there()
    {
        // Empty PATH entries are skipped, as combining them would look for Xvfb in the working
        // directory.
        bool hasXvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, "Xvfb")));
        string? own = ChildDisplay.Display;
        if (!hasXvfb)
        {
            Assert.Null(own);
            return;
        }
        Assert.NotNull(own);
        Assert.NotEqual(Environment.GetEnvironmentVariable("DISPLAY"), own);
        Assert.True(WindowFactAttribute.CanConnect(own!), "a client can connect to " + own);
    }
}
