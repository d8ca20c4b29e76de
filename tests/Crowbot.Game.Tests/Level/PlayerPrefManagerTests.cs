using Crowbot.Game.Level;
using Xunit;

namespace Crowbot.Game.Tests.Level;

public class PlayerPrefManagerTests
{
    // The menu writes these keys as literal texts; a drift here would split the saved progress in two.
    [Theory]
    [InlineData(nameof(PlayerPrefManager.levelComplete), "LevelsDone")]
    [InlineData(nameof(PlayerPrefManager.freeModeLevel), "FreeModeLevel")]
    [InlineData(nameof(PlayerPrefManager.CurrentLevel), "CurrentLevel")]
    [InlineData(nameof(PlayerPrefManager.levelScore), "LevelPoints")]
    public void Each_key_field_names_the_key_the_menu_uses(string field, string key)
    {
        object? value = typeof(PlayerPrefManager).GetField(field)!.GetValue(null);
        Assert.Equal(key, value);
    }

    [Fact]
    public void The_key_holder_is_never_instantiated()
    {
        Assert.True(typeof(PlayerPrefManager).IsAbstract);
    }
}
