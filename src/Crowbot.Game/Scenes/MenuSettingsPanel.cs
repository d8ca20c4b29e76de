using Crowbot.Game.Frontend;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Scenes;

/// <summary>The settings panel over the main menu (sound, picture, window, interface, mouse, focus pause, controls), opened by the menu's settings button.</summary>
internal static class MenuSettingsPanel
{
    public static (GameObject panel, SettingMenu settings) Build(MenuShared shared, Button opener)
    {
        SettingsPanelBuilder.Parts parts = SettingsPanelBuilder.Build(shared.panels, "Settings Panel");
        GameObject root = parts.root;
        opener.onClick.AddPersistentListener(() => root.SetActive(true));
        opener.onClick.AddPersistentListener(ClickSound);

        ModalPanel modal = root.AddComponent<ModalPanel>();
        modal.defaultSelection = parts.first;
        modal.suspended = new Behaviour[] { shared.backKey };
        return (root, parts.menu);
    }

    private static void ClickSound()
    {
        // Looked up on each click rather than captured in Build, so a click with no live handler
        // is silent.
        Crowbot.Game.Presentation.AudioHandler? audio = Crowbot.Game.Presentation.AudioHandler.instance;
        if (EngineObject.Alive(audio)) audio!.NormalClick();
    }
}
