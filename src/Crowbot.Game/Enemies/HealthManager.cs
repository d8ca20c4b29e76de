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

    private static readonly WorldLocal<HealthManager?> Instance = new();

    public static HealthManager? instance
    {
        get => Instance.Value;
        set => Instance.Value = value;
    }

    // The player dies once per level: blows that land on a dead player must not blow up a hidden form again or
    // start a second failure routine.
    private bool deathRun;
    private bool missingLevelReported;

    /// <summary>True once the player death sequence has run in this level.</summary>
    public bool isPlayerDead => deathRun;

    /// <summary>What the last hurt came from, and what the killing one came from (set when the player dies).</summary>
    public DefeatCause lastCause;
    public DefeatCause defeatedBy;

    protected override void Awake()
    {
        instance = this;
    }

    public void UpdateHealth(float amount, HealthMode healthMode)
    {
        if (healthMode == HealthMode.subtract)
        {
            if (hp > 0f) hp = hp - amount;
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
        if (deathRun) return;
        PlayerTransformation? forms = PlayerTransformation.instance;
        GameManager? gm = GameManager.instance;
        UIManager? ui = UIManager.instance;
        if (!Alive(forms) || !Alive(gm) || !Alive(ui) || !Alive(forms!.currentPlayer))
        {
            if (!missingLevelReported)
            {
                missingLevelReported = true;
                Debug.LogError($"'{name}': the player died outside a playable level (no form switcher, current form, level controller or HUD).");
            }
            return;
        }
        deathRun = true;
        defeatedBy = lastCause;
        GameObject player = forms.currentPlayer;
        player.SetActive(false);
        gm!.DisableControls();
        GameObject? explosion = ui!.explosionParticle;
        if (Alive(explosion)) Instantiate(explosion!, player.transform.position, explosion!.transform.rotation);
        gm.gameOver = true;
        StartCoroutine(gm.LevelFail());
    }
}
