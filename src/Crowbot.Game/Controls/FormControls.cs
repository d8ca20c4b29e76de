using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Controls;

/// <summary>The on-screen controls of one player form, as the scene built them; the input driver reads the stick.</summary>
public sealed class FormControls
{
    public GameObject root = null!;
    public GameObject fireButton = null!;
    public OnScreenJoystick? stick;
    public Button? exitButton;
}
