using Crowbot.Platform.Core;

namespace Crowbot.Game.Player;

/// <summary>
/// Owns the player's six forms with their cameras, control sets and fire buttons, and says which object
/// currently counts as the player. The four arrays share one indexing, the form slot: 0 walking robot,
/// 1 bike, 2 car, 3 cart, 4 tank, 5 helicopter (the car and the bike swap places against their state values).
/// </summary>
public class PlayerTransformation : Behaviour
{
    /// <summary>The object enemies aim at and the level shows and hides.</summary>
    public GameObject currentPlayer = null!;
    public GameObject[] Player = Array.Empty<GameObject>();
    public GameObject[] playerCam = Array.Empty<GameObject>();
    public GameObject[] playercontrols = Array.Empty<GameObject>();
    public GameObject[] FireBtn = Array.Empty<GameObject>();
    public GameObject currentCamera = null!;
    public MyPlayerState playerState;

    public static PlayerTransformation? instance;

    protected override void Awake()
    {
        instance = this;
    }

    protected override void Start()
    {
        if (Player.Length == 0)
        {
            Debug.LogError($"'{name}': the form switcher has no player forms; nothing counts as the player.");
            return;
        }
        currentPlayer = Player[0];
    }
}
