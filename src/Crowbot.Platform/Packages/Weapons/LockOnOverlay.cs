using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.UI;

namespace Crowbot.Platform.Packages.Weapons;

/// <summary>
/// Draws the lock-on markers of every enabled launcher whose HUD flag is on, over the main camera's view: a
/// bracketed square on the locked target, small corners on the others in sight. One overlay serves each world;
/// launchers join their world's while enabled. It draws with the interface's painter, so it shows wherever the
/// interface does.
/// </summary>
internal sealed class LockOnOverlay : IRenderOverlay
{
    private static readonly WorldLocal<LockOnOverlay> Shared = new(static () => new LockOnOverlay());
    private readonly List<WeaponLauncher> _launchers = new();
    private readonly Vector3[] _points = new Vector3[WeaponLauncher.MaxMarkers];
    private World? _world;

    // Under the interface's text and buttons.
    public int OverlayOrder => -100;

    public static void Register(WeaponLauncher launcher)
    {
        World world = launcher.OwnWorld;
        LockOnOverlay overlay = Shared.Of(world);
        overlay._world = world;
        if (!overlay._launchers.Contains(launcher)) overlay._launchers.Add(launcher);
        world.GetSystem<RenderSystem>().AddOverlay(overlay);
    }

    public static void Unregister(WeaponLauncher launcher) => Shared.Of(launcher.OwnWorld)._launchers.Remove(launcher);

    public void DrawOverlay()
    {
        Camera? cam = Camera.main;
        if (cam is null || _world?.FindSystem<UISystem>()?.Painter is not { } painter) return;
        for (int i = _launchers.Count - 1; i >= 0; i--)
        {
            WeaponLauncher l = _launchers[i];
            if (!EngineObject.Alive(l))
            {
                _launchers.RemoveAt(i);
                continue;
            }
            int n = l.GetMarkers(cam, _points);
            for (int k = 0; k < n; k++)
            {
                // Markers come in screen points from the bottom; the painter lays out from the top.
                var at = new Vector2(_points[k].X, Screen.height - _points[k].Y);
                if (k == 0 && l.target is not null) Locked(painter, at, 22f);
                else InSight(painter, at, 12f);
            }
        }
    }

    private static readonly Color Red = new(1f, 40f / 255f, 30f / 255f, 230f / 255f);
    private static readonly Color Amber = new(1f, 200f / 255f, 40f / 255f, 200f / 255f);

    private static void Locked(IUiPainter p, Vector2 at, float half)
    {
        float arm = half * 0.5f, thick = MathF.Max(2f, half * 0.12f);
        Corner(p, at + new Vector2(-half, -half), arm, arm, thick, Red);
        Corner(p, at + new Vector2(half, -half), -arm, arm, thick, Red);
        Corner(p, at + new Vector2(-half, half), arm, -arm, thick, Red);
        Corner(p, at + new Vector2(half, half), -arm, -arm, thick, Red);
        p.StrokeCircle(at, half * 0.25f, 1f, Red);
    }

    private static void InSight(IUiPainter p, Vector2 at, float half)
    {
        float arm = half * 0.45f, thick = MathF.Max(1.5f, half * 0.12f);
        Corner(p, at + new Vector2(-half, -half), arm, arm, thick, Amber);
        Corner(p, at + new Vector2(half, half), -arm, -arm, thick, Amber);
    }

    /// <summary>Two bars from a corner, one along each axis (towards the signs of <paramref name="dx"/> and <paramref name="dy"/>).</summary>
    private static void Corner(IUiPainter p, Vector2 c, float dx, float dy, float thick, Color color)
    {
        float h = thick * 0.5f;
        p.FillRect(new Rect(MathF.Min(c.X, c.X + dx), c.Y - h, MathF.Abs(dx), thick), color);
        p.FillRect(new Rect(c.X - h, MathF.Min(c.Y, c.Y + dy), thick, MathF.Abs(dy)), color);
    }
}
