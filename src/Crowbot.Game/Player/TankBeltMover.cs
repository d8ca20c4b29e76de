using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Player;

/// <summary>
/// Scrolls the tank belt's texture. The offset is set from the frame time, not added up, so at a steady frame
/// rate the belt's pattern shimmers in place rather than running round.
/// </summary>
public class TankBeltMover : Behaviour
{
    public float speed = 1f;

    [NonSerialized] private Renderer? _renderer;

    protected override void Start()
    {
        _renderer = GetComponent<Renderer>();
    }

    protected override void Update()
    {
        Material? m = _renderer?.material;
        if (m is null) return;
        m.mainTextureOffset = new Vector2(0f, Time.deltaTime * speed);
    }
}
