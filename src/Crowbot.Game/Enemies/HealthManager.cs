using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Enemies;

/// <summary>
/// The player's one health value for the whole level, shown by the HUD health bar. Damage subtracts, pick-ups
/// add; running out blows up the current form and starts the level-failure routine.
/// </summary>
public class HealthManager : Behaviour
{
    public float hp = 100f;
    public float maxHealth = 100f;
    public Image healthFill = null!;

    public static HealthManager? instance;

    protected override void Awake()
    {
        instance = this;
    }

    public void UpdateHealth(float amount, HealthMode healthMode)
    {
        if (healthMode == HealthMode.subtract)
        {
            if (hp > 0f) hp = hp - amount;
            // Every blow that leaves health at or below 0 runs the death again, also when it already was.
            if (hp <= 0f) PlayerDeath();
            ShowHealth();
        }
        else if (healthMode == HealthMode.add)
        {
            hp = MathF.Min(hp + amount, maxHealth);
            ShowHealth();
        }
    }

    private void ShowHealth()
    {
        // The bar clamps its fill, so a negative health shows empty.
        if (Alive(healthFill)) healthFill.fillAmount = hp / maxHealth;
    }

    private void PlayerDeath()
    {
        PlayerTransformation? forms = PlayerTransformation.instance;
        GameManager? gm = GameManager.instance;
        UIManager? ui = UIManager.instance;
        if (!Alive(forms) || !Alive(gm) || !Alive(ui))
        {
            Debug.LogError($"'{name}': the player died outside a playable level (no form switcher, level controller or HUD).");
            return;
        }
        GameObject player = forms!.currentPlayer;
        player.SetActive(false);
        gm!.DisableControls();
        GameObject? explosion = ui!.explosionParticle;
        if (explosion is not null) Instantiate(explosion, player.transform.position, explosion.transform.rotation);
        gm.gameOver = true;
        StartCoroutine(gm.LevelFail());
    }
}
