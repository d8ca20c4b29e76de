using Crowbot.Platform.Core;

namespace Crowbot.Game.Scenes;

/// <summary>Turns its object about the vertical axis at a steady speed (game time).</summary>
public sealed class Turntable : Behaviour
{
    public float degreesPerSecond = 35f;

    protected override void Update() => transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
}
