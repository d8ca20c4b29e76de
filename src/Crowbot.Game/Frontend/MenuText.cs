using System.Globalization;
using Crowbot.Platform.Core;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>Small label helpers shared by the menu screens.</summary>
internal static class MenuText
{
    /// <summary>The coin balance as saved: a hand-edited negative or huge value is shown as it is.</summary>
    public static int Coins() => PlayerPrefs.GetInt(MenuKeys.LevelPoints, 0);

    public static void ShowCoins(Text? label)
    {
        if (EngineObject.Alive(label)) label!.text = Coins().ToString(CultureInfo.InvariantCulture);
    }

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
