using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Hud;

/// <summary>
/// Keeps the HUD's top row apart at every interface size: the health bar at the top left, the level or score badge in
/// the middle, the clock and the pause button at the top right. Where the canvas is narrow (a large interface size
/// leaves a 16:9 window some 850 canvas units across) the health bar gives up length down to the minimap's width under
/// it, and the badges in the middle shrink as one to the room left between the corners, so nothing overlaps. Under the
/// health bar the minimap keeps to the top half of the screen, clear of the touch look's stick in the bottom-left
/// corner. At the game's own sizes nothing changes.
/// </summary>
public sealed class HudTopRow : Behaviour
{
    /// <summary>The HUD's full-screen group the row hangs from, whose width is the canvas's.</summary>
    public UIRect area = null!;
    public UIRect healthBar = null!;

    /// <summary>The middle group (the badges, anchored at the top centre), and how wide it is at full size.</summary>
    public UIRect centre = null!;
    public float centreWidth = 460f;

    /// <summary>Canvas units the top-left and top-right corners' contents need from their edges, and the gap kept between.</summary>
    public float margin = 24f, rightExtent = 228f, gap = 14f;

    public float healthWidth = 320f, shortestHealth = 200f;

    /// <summary>Optional: the minimap under the health bar, square, at most <see cref="minimapSize"/> units.</summary>
    public UIRect? minimap;
    public float minimapSize = 200f, smallestMinimap = 120f;

    [NonSerialized] private Vector2 _laidOutFor = new(-1f, -1f);

    protected override void OnEnable() => _laidOutFor = new Vector2(-1f, -1f);

    protected override void LateUpdate()
    {
        if (!Alive(area) || !Alive(healthBar) || !Alive(centre)) return;
        Vector2 size = area.size;
        if (Vector2.DistanceSquared(size, _laidOutFor) < 0.25f) return;
        _laidOutFor = size;
        LayOut(size.X, size.Y);
    }

    /// <summary>Lays the row out for a canvas <paramref name="width"/> by <paramref name="height"/> units.</summary>
    public void LayOut(float width, float height)
    {
        if (minimap is not null && Alive(minimap))
        {
            float top = minimap.anchoredPosition.Y;
            float across = Math.Clamp(height * 0.5f - top, smallestMinimap, minimapSize);
            minimap.sizeDelta = new Vector2(across, across);
        }
        // The bar keeps its full length while the middle group still fits beside it at full size.
        float health = Math.Clamp(width * 0.5f - centreWidth * 0.5f - gap - margin, shortestHealth, healthWidth);
        healthBar.sizeDelta = new Vector2(health, healthBar.sizeDelta.Y);
        float side = MathF.Max(margin + health, rightExtent) + gap;
        float room = width - 2f * side;
        float s = Math.Clamp(room / centreWidth, 0.4f, 1f);
        centre.transform.localScale = new Vector3(s, s, 1f);
    }
}
