using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Enemies;

/// <summary>
/// The river: its colour and ripple maps drift together diagonally, and falling in is fatal. The drift is worked
/// out from the game clock each frame rather than accumulated, so both maps stay in step and stop when the game
/// is paused.
/// </summary>
public class WaterMover : Behaviour, ITriggerReceiver
{
    public const string MainTexture = "_MainTex";
    public const string BumpMap = "_BumpMap";

    /// <summary>Enough to kill a player at any health.</summary>
    private const float DrowningDamage = 1000f;

    public Material? material;

    /// <summary>Texture units per second, on both axes.</summary>
    public float speed = 1f;

    private Renderer? rand;
    [NonSerialized] private bool noRendererReported;

    protected override void Start()
    {
        rand = GetComponent<Renderer>();
    }

    protected override void Update()
    {
        if (rand is null || !Alive(rand))
        {
            if (!noRendererReported)
            {
                noRendererReported = true;
                Debug.LogWarning($"'{name}': water without a renderer; nothing to scroll.");
            }
            return;
        }
        float t = Time.time;
        var offset = new Vector2(t * speed, t * speed);
        // The renderer's own copy, so scrolling this river leaves other users of the material alone.
        Material? own = rand.material;
        if (own is null) return;
        own.SetTextureOffset(MainTexture, offset);
        own.SetTextureOffset(BumpMap, offset);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag(PlayerHarm.PlayerTag)) return;
        PlayerHarm.Hurt(DrowningDamage, showBlood: false, DefeatCause.River);
    }
}
