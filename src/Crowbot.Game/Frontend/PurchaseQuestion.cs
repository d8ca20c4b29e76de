using System.Globalization;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// Words the garage's purchase question for the robot on the stand each time it opens: which robot, for how many
/// coins, and what the balance will be after, so the player confirms knowing the price.
/// </summary>
public sealed class PurchaseQuestion : Behaviour
{
    public Text? heading;
    public Text? message;

    /// <summary>Robot k's name is entry k.</summary>
    public string[] names = Array.Empty<string>();

    protected override void OnEnable()
    {
        CharacterSelection? garage = CharacterSelection.instance;
        int robot = CharacterSelection.characerNo;
        if (!Alive(garage) || !garage!.TryGetPrice(robot, out int price)) return;
        string who = (uint)robot < (uint)names.Length && names[robot].Length > 0 ? names[robot] : "THIS ROBOT";
        long coins = MenuText.Coins();
        if (heading is not null && Alive(heading)) heading.text = "BUY " + who + " FOR " + Number(price) + " COINS?";
        if (message is not null && Alive(message))
            message.text = "You have " + Number(coins) + " coins; " + Number(Math.Max(0, coins - price)) +
                           " are left after. The robot is yours for good.";
    }

    private static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);
}
