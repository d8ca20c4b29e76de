using Crowbot.Game.Art;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Frontend;

/// <summary>
/// The CREDITS panel of the main menu: the game with its version and makers, then every library and typeface it is
/// built with (<see cref="GameCredits.Libraries"/>), each with what it does, its licence and its copyright line.
/// </summary>
public static class CreditsPanel
{
    public const string Name = "Credits Panel";

    /// <summary>Builds the panel, hidden, on <paramref name="layer"/>; <paramref name="suspended"/> are the keys under it.</summary>
    public static InfoPanel Build(Transform layer, Behaviour[] suspended)
    {
        InfoPanel panel = InfoPanel.Create(layer, Name, "CREDITS", suspended);
        panel.Heading("CROWBOT " + Application.versionLabel);
        panel.Paragraph("Makers", GameCredits.Copyright + ". Every model, texture and sound in the game is made by the game's "
            + "own code: nothing is drawn or recorded by anyone else.");
        panel.Heading("BUILT WITH");
        foreach (CreditEntry c in GameCredits.Libraries)
        {
            panel.Paragraph(c.name, c.name, UiTheme.Text).fontStyle = Platform.UI.FontStyle.Bold;
            panel.Paragraph(c.name + " Use", c.use, UiTheme.TextMuted, UiTheme.SmallSize);
            panel.Paragraph(c.name + " Licence", "Licence: " + c.licence.TrimEnd('.') + ". " + c.copyright.TrimEnd('.') + ".",
                UiTheme.TextMuted, UiTheme.SmallSize);
            panel.Space(6f);
        }
        panel.Paragraph("Notices", "The licences' full texts travel with the game: THIRD-PARTY-NOTICES.txt and the licenses folder "
            + "beside it, and LICENSE.txt for the game itself.", UiTheme.TextMuted, UiTheme.SmallSize);
        return panel;
    }
}
