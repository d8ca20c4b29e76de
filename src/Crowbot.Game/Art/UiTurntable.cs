using Crowbot.Platform.Core;

namespace Crowbot.Game.Art;

/// <summary>Turns its object slowly about the vertical axis: a robot on its stand, the splash rooster.</summary>
public class UiTurntable : Behaviour
{
    /// <summary>Degrees per second; positive turns right seen from above.</summary>
    public float degreesPerSecond = 40f;

    protected override void Update()
    {
        transform.Rotate(new System.Numerics.Vector3(0f, degreesPerSecond * Time.deltaTime, 0f));
    }
}
