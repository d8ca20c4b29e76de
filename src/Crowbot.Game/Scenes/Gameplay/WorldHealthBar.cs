/*
 * Scales and shifts the fill by the share of health left, then copies the main camera's rotation.
 */
using System.Numerics;
using Crowbot.Game.Enemies;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Scenes.Gameplay;

/// <summary>An enemy's health over its head: faces the camera and shrinks its fill with the health left.</summary>
public sealed class WorldHealthBar : Behaviour
{
    public AIDamage? health;
    public Transform? fill;
    private float _fullWidth = -1f;

    protected override void LateUpdate()
    {
        if (health is null || fill is null || !Alive(health)) return;
        // Read once, before the first shrink; reading it again later would shrink an already
        // shrunken width.
        if (_fullWidth < 0f) _fullWidth = fill.localScale.X;
        float share = health.MaxHealth > 0f ? Mathf.Clamp01(health.currentHealth / health.MaxHealth) : 0f;
        fill.localScale = new Vector3(_fullWidth * share, fill.localScale.Y, fill.localScale.Z);
        // Moving by half the lost width pins the left edge: width 2 at share 0.25 sits at -0.75.
        fill.localPosition = new Vector3(-_fullWidth * (1f - share) * 0.5f, 0f, -0.01f);
        Camera? cam = Camera.main;
        if (cam is not null) transform.rotation = cam.transform.rotation;
    }
}
