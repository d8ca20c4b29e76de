using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Hud;

/// <summary>
/// Lights a held button up while it is pressed (by the pointer, its key or its pad button): a bright rim round its
/// face, and the button pressed in a little, so holding fire is seen as well as heard, by its shape and its light as
/// well as its colour. It reads the button's own pressed state, the one both HUD looks draw, and puts the face back
/// as it was on release.
/// </summary>
public sealed class PressLight : Behaviour
{
    public Button? button;
    public Color litOutline = new(1f, 0.92f, 0.45f, 1f);
    public float litWidth = 4f;

    /// <summary>The button's size while held, as a share of its own.</summary>
    public float pressedScale = 0.92f;

    [NonSerialized] private bool _lit;
    [NonSerialized] private Color _outline;
    [NonSerialized] private float _width;
    [NonSerialized] private System.Numerics.Vector3 _scale;

    /// <summary>True while the rim shows.</summary>
    public bool lit => _lit;

    /// <summary>Gives <paramref name="buttonObject"/> a press light when it is a button (the robot's empty fire slot is not).</summary>
    public static void Fit(GameObject? buttonObject)
    {
        if (buttonObject is null || buttonObject.GetComponent<Button>() is not { } b) return;
        buttonObject.AddComponent<PressLight>().button = b;
    }

    protected override void LateUpdate()
    {
        Button? b = button;
        if (b is null || !Alive(b) || b.targetGraphic is not Graphic face) return;
        bool pressed = b.isPressed;
        if (pressed == _lit) return;
        if (pressed)
        {
            _outline = face.outlineColor;
            _width = face.outlineWidth;
            _scale = b.transform.localScale;
            face.outlineColor = litOutline;
            face.outlineWidth = litWidth;
            b.transform.localScale = _scale * pressedScale;
        }
        else
        {
            Unlight(b, face);
        }
        _lit = pressed;
    }

    private void Unlight(Button b, Graphic face)
    {
        face.outlineColor = _outline;
        face.outlineWidth = _width;
        b.transform.localScale = _scale;
    }

    protected override void OnDisable()
    {
        if (!_lit || button is null || !Alive(button) || button.targetGraphic is not Graphic face) return;
        Unlight(button, face);
        _lit = false;
    }
}
