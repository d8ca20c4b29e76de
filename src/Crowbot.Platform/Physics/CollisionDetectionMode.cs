namespace Crowbot.Platform.Physics;

/// <summary>
/// Discrete bodies are tested where each step leaves them; every continuous mode sweeps the body
/// between steps so a fast projectile cannot tunnel through a thin wall.
/// </summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}
