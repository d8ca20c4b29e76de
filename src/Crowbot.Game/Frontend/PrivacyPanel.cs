using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Platform.Core;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// The PRIVACY panel of the main menu: what the game keeps (progress and settings, on this computer, in the folders
/// named with their real paths) and that nothing is sent anywhere. When the links file gives a privacy policy's
/// address, a button beside BACK opens it in the browser.
/// </summary>
public static class PrivacyPanel
{
    public const string Name = "Privacy Panel", PolicyButtonName = "Policy Button";

    /// <summary>
    /// Builds the panel, hidden, on <paramref name="layer"/>; <paramref name="openPolicy"/> opens the policy's address and
    /// its button is made only when <paramref name="policyAddress"/> is set.
    /// </summary>
    public static InfoPanel Build(Transform layer, Behaviour[] suspended, string policyAddress, Action openPolicy)
    {
        InfoPanel panel = InfoPanel.Create(layer, Name, "PRIVACY", suspended);
        panel.Heading("WHAT CROWBOT KEEPS");
        panel.Paragraph("Kept", "Two things, and only on this computer:");
        panel.Paragraph("Progress", "Your progress (the levels you have opened, your coins and the robots you own), with the "
            + "game's log and any crash report, in " + DataFolders.UserData + ".", UiTheme.TextMuted);
        panel.Paragraph("Settings", "Your settings (the volumes, the picture and the window, the interface, the mouse and your "
            + "keys) in " + DataFolders.UserConfig + ".", UiTheme.TextMuted);
        panel.Heading("WHAT IT SENDS");
        panel.Paragraph("Sent", "Nothing, anywhere. The game has no account, no advertising and no analytics, and it makes no "
            + "connection to the internet. A web page opens in your browser only when you press one of the menu's link buttons "
            + "yourself.");
        panel.Heading("STARTING AFRESH");
        panel.Paragraph("Forget", "Quit the game and delete those folders: everything the game knows about you goes with them.");
        if (policyAddress.Length > 0)
        {
            Button policy = UIBuilder.Button(panel.window, PolicyButtonName, "FULL POLICY", new Vector2(0f, 1f), new Vector2(36f, -24f),
                new Vector2(260f, 56f), UiTheme.ButtonSize);
            ((Image)policy.targetGraphic!).color = UiTheme.Button;
            policy.transform.Find("Text")!.GetComponent<Text>()!.fontStyle = FontStyle.Bold;
            policy.onClick.AddPersistentListener(openPolicy);
        }
        return panel;
    }
}
