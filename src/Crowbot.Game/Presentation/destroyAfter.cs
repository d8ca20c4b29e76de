using Crowbot.Platform.Core;

namespace Crowbot.Game.Presentation;

/// <summary>
/// Destroys its object once it has been running for <see cref="destroyTime"/> seconds. Only frames in which
/// the object is active count, and the count is never reset.
/// </summary>
public class destroyAfter : Behaviour
{
    public float destroyTime = 5f;
    private float timer;

    protected override void Update()
    {
        timer += Time.deltaTime;
        if (destroyTime <= timer)
        {
            Destroy(gameObject);
        }
    }
}
