using Crowbot.Game.Level;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Player;

/// <summary>Keeps the HUD's powers panel and its effects hidden for as long as its object is on.</summary>
public class PowersandParticles : Behaviour
{
    protected override void Update()
    {
        UIManager? ui = UIManager.instance;
        if (!Alive(ui)) return;
        ui!.allPowers.SetActive(false);
        ui.effect.SetActive(false);
        ui.jumpFaling.SetActive(false);
    }
}
