/*
 * Fails, listing the entries, if WindowTurns reports any for this test assembly.
 */
using Xunit;

namespace Crowbot.Platform.Tests.Rendering;

public class WindowTurnTests
{
    [Fact]
    public void Every_window_test_waits_its_turn_at_the_one_window()
    {
        Assert.Empty(WindowTurns.ClassesOutOfTurn(typeof(WindowTurnTests).Assembly, WindowCollection.Name));
    }
}
