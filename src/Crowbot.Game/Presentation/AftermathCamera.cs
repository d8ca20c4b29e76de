using System.Numerics;
using Crowbot.Game.City;
using Crowbot.Game.Player;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Presentation;

/// <summary>
/// The view behind the level-failed screen. The level hides the player's own camera when it fails; this wakes a
/// camera of its own while its object (the failed screen) is shown, starting from where the player's view was
/// and slowly circling the spot where the player fell, so the screen shows the smoking street, dimmed by the
/// screen's backdrop, instead of an empty black frame. It stays out of walls like the chase cameras do.
/// </summary>
public sealed class AftermathCamera : Behaviour
{
    /// <summary>The camera's object, kept outside the HUD; shown only while this is active.</summary>
    public GameObject? view;

    public float distance = 9f;
    public float height = 5f;

    /// <summary>Degrees per second of the slow circle; real time, so it turns whatever the game's time scale.</summary>
    public float orbitSpeed = 6f;

    public int collisionMask = CityLayers.SolidMask;

    [NonSerialized] private readonly RaycastHit[] _hits = new RaycastHit[16];
    [NonSerialized] private Vector3 _focus;
    [NonSerialized] private float _yaw;

    /// <summary>The point circled: where the form in play stood when the screen came up.</summary>
    public Vector3 focus => _focus;

    protected override void OnEnable()
    {
        if (view is null || !Alive(view)) return;
        PlayerTransformation? forms = PlayerTransformation.instance;
        GameObject? player = Alive(forms) ? FormInPlay(forms!) : null;
        Transform? from = Alive(forms) && Alive(forms!.currentCamera) ? forms.currentCamera.transform : null;
        _focus = player is not null && Alive(player) ? player.transform.position : from?.position ?? Vector3.Zero;
        _yaw = 0f;
        if (from is not null)
        {
            // Carry on from the heading the player was looking along.
            Vector3 f = from.forward;
            if (f.X * f.X + f.Z * f.Z > 1e-6f) _yaw = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
        }
        view.SetActive(true);
        Place();
    }

    /// <summary>
    /// The form the player was driving: the current player object, except in the helicopter, whose flight leaves the
    /// walking robot (still the current player) standing back on the pad.
    /// </summary>
    private static GameObject FormInPlay(PlayerTransformation forms)
    {
        int slot = forms.playerState == MyPlayerState.Walk ? 0 : PlayerTransformation.VehicleSlot(forms.playerState);
        return slot > 0 && slot < forms.Player.Length && Alive(forms.Player[slot]) ? forms.Player[slot] : forms.currentPlayer;
    }

    protected override void OnDisable()
    {
        if (view is not null && Alive(view)) view.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (view is null || !Alive(view)) return;
        _yaw = Mathf.DeltaAngle(0f, _yaw + orbitSpeed * Time.unscaledDeltaTime);
        Place();
    }

    private void Place()
    {
        Vector3 look = _focus + new Vector3(0f, 1f, 0f);
        Vector3 wanted = _focus + Vector3.Transform(new Vector3(0f, height, -distance), Rotation.Euler(0f, _yaw, 0f));
        Vector3 d = wanted - look;
        float len = d.Length();
        Vector3 dir = len > 1e-4f ? d / len : Vector3.UnitY;
        int count = Physics.RaycastNonAlloc(look, dir, _hits, len + 0.3f, collisionMask, QueryTriggerInteraction.Ignore);
        float best = len;
        for (int i = 0; i < count; i++)
        {
            if (_hits[i].distance - 0.3f < best) best = MathF.Max(1f, _hits[i].distance - 0.3f);
            _hits[i] = default;
        }
        Vector3 at = look + dir * best;
        view!.transform.SetPositionAndRotation(at, Rotation.LookRotation(look - at));
    }
}
