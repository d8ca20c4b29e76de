using Crowbot.Game.Player;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Enemies;

/// <summary>
/// The population manager of a Gameplay scene: the person templates the spawners choose from, the cap on how many
/// people live at once and the count of those alive, and where the player is for the despawners.
/// </summary>
public class AIContoller : Behaviour
{
    public static AIContoller? manager;

    public int maxHumans = 10;
    public GameObject[] humansPrefabs = Array.Empty<GameObject>();

    /// <summary>People counted as alive: up with each one created, down with each death in free mode and each despawn.</summary>
    public int currentHumans = 0;

    /// <summary>The player's current form; unset until the form switcher has one.</summary>
    public Transform? player;

    protected override void Awake()
    {
        manager = this;
    }

    protected override void Start() => FollowPlayer();

    protected override void Update() => FollowPlayer();

    private void FollowPlayer()
    {
        PlayerTransformation? forms = PlayerTransformation.instance;
        if (!Alive(forms)) return;
        GameObject? current = forms!.currentPlayer;
        // The switcher names its first form only when it starts; until then there is no one to follow.
        if (current is not null && Alive(current)) player = current.transform;
    }
}
