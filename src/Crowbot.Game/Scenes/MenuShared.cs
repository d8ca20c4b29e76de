using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Scenes;

/// <summary>
/// The parts of the menu scene every screen is wired to: the layers of the canvas (screens at the bottom, then the
/// header, then panels that sit over everything, then the loading screen), the header and the one loading screen.
/// </summary>
internal sealed class MenuShared
{
    public required Transform screens;
    public required Transform panels;
    public required GameObject header;
    public required Button back;
    public required KeyBinding backKey;
    public required Text coins;
    public required GameObject loading;
    public required Image[] bars;
    public required Text[] labels;
}
