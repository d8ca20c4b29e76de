using Crowbot.Game.Level;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Presentation;

/// <summary>Brings the HUD's power and gun buttons back whenever its object is shown (the end of a cut-scene, a vehicle exit).</summary>
public class OnEnableAndDisable : Behaviour
{
    protected override void OnEnable()
    {
        UIManager? ui = UIManager.instance;
        if (!Alive(ui))
        {
            Debug.LogWarning($"OnEnableAndDisable on '{gameObject.name}': there is no HUD to bring the buttons back on.");
            return;
        }
        ui!.allPowers.SetActive(true);
        ui.gun.SetActive(true);
        ui.gun2.SetActive(true);
    }
}
