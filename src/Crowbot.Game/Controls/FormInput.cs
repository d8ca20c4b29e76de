using System.Numerics;
using Crowbot.Game.Player;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Packages.Characters;
using Crowbot.Platform.Packages.Vehicles;

namespace Crowbot.Game.Controls;

/// <summary>
/// Feeds the movement packages from the player's controls every frame: the on-screen stick (which also answers
/// the movement keys and the left stick), the steering keys, the mouse (right button held) and the right stick for the
/// camera and the tank's turret. Only the current form is driven; a hidden control set gives no input because its stick is inactive.
/// </summary>
public sealed class FormInput : Behaviour
{
    public PlayerTransformation forms = null!;
    public FormControls[] controls = Array.Empty<FormControls>();
    public ThirdPersonCharacter? walker;
    public FollowCamera? walkCamera;
    public VehicleController?[] vehicles = new VehicleController?[PlayerTransformation.SlotCount];
    public HelicopterController? helicopter;

    /// <summary>The tank's turret aim, turned by the look controls while driving the tank.</summary>
    public TankTurret? turret;

    /// <summary>Degrees of camera turn per pixel of mouse movement.</summary>
    public float mouseSensitivity = 0.25f;

    /// <summary>Degrees per second the turret's aim turns with the right stick pushed all the way.</summary>
    public float stickAimSpeed = 120f;

    protected override void Update()
    {
        if (!Alive(forms)) return;
        int slot = forms.playerState == MyPlayerState.Walk ? 0 : PlayerTransformation.VehicleSlot(forms.playerState);
        if (slot < 0 || slot >= controls.Length) return;
        Vector2 stick = StickOf(slot);
        switch (forms.playerState)
        {
            case MyPlayerState.Walk:
                if (walker is not null && Alive(walker))
                {
                    walker.moveInput = stick;
                    walker.run = Input.GetKey(Key.LeftShift) || stick.LengthSquared() > 0.81f && Input.gamepadConnected;
                }
                if (walkCamera is not null && Alive(walkCamera))
                {
                    walkCamera.lookInput = Input.rightStick;
                    // A captured cursor looks around freely (sensitivity and inversion from the settings); a free one
                    // looks while the right button is held, so the left can still press on-screen buttons.
                    if (Cursor.lockState == CursorLockMode.Locked) walkCamera.Look(Input.lookDelta * mouseSensitivity * new Vector2(1f, -1f));
                    else if (Input.GetMouseButton(1)) walkCamera.Look(Input.mouseDelta * mouseSensitivity * new Vector2(1f, -1f));
                }
                break;
            case MyPlayerState.Helicopter:
                if (helicopter is not null && Alive(helicopter))
                {
                    helicopter.forwardInput = stick.Y;
                    helicopter.yawInput = stick.X;
                    helicopter.strafeInput = Input.rightStick.X;
                }
                break;
            default:
                VehicleController? v = vehicles[slot];
                if (v is not null && Alive(v))
                {
                    float keys = (Input.GetKey(Input.moveRightKey) || Input.GetKey(Key.RightArrow) ? 1f : 0f) -
                                 (Input.GetKey(Input.moveLeftKey) || Input.GetKey(Key.LeftArrow) ? 1f : 0f);
                    v.steerInput = Mathf.Clamp(stick.X + keys + Input.leftStick.X, -1f, 1f);
                }
                if (forms.playerState == MyPlayerState.Tank && turret is not null && Alive(turret)) turret.Aim(AimDelta());
                break;
        }
    }

    /// <summary>This frame's sideways look, degrees: the captured mouse (or the free one with the right button held) and the right stick.</summary>
    private float AimDelta()
    {
        float mouse = Cursor.lockState == CursorLockMode.Locked ? Input.lookDelta.X
            : Input.GetMouseButton(1) ? Input.mouseDelta.X : 0f;
        return mouse * mouseSensitivity + Input.rightStick.X * stickAimSpeed * Time.deltaTime;
    }

    private Vector2 StickOf(int slot)
    {
        var s = controls[slot].stick;
        return s is not null && Alive(s) && s.isActiveAndEnabled ? s.value : Vector2.Zero;
    }
}
