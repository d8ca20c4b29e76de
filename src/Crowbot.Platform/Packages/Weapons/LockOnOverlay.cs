using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;
using Raylib_cs;

namespace Crowbot.Platform.Packages.Weapons;

/// <summary>
/// Draws the lock-on markers of every enabled launcher whose HUD flag is on, over the main camera's view: a
/// bracketed square on the locked target, small corners on the others in sight. One overlay serves each world;
/// launchers join their world's while enabled.
/// </summary>
internal sealed class LockOnOverlay : IRenderOverlay
{
    private static readonly WorldLocal<LockOnOverlay> Shared = new(static () => new LockOnOverlay());
    private readonly List<WeaponLauncher> _launchers = new();
    private readonly Vector3[] _points = new Vector3[WeaponLauncher.MaxMarkers];

    // Under the interface's text and buttons.
    public int OverlayOrder => -100;

    public static void Register(WeaponLauncher launcher)
    {
        World world = launcher.OwnWorld;
        LockOnOverlay overlay = Shared.Of(world);
        if (!overlay._launchers.Contains(launcher)) overlay._launchers.Add(launcher);
        world.GetSystem<RenderSystem>().AddOverlay(overlay);
    }

    public static void Unregister(WeaponLauncher launcher) => Shared.Of(launcher.OwnWorld)._launchers.Remove(launcher);

    public void DrawOverlay()
    {
        Camera? cam = Camera.main;
        if (cam is null) return;
        float scale = Screen.scale > 0f ? Screen.scale : 1f;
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
                float x = _points[k].X * scale;
                float y = (Screen.height - _points[k].Y) * scale;
                if (k == 0 && l.target is not null) Locked(x, y, 22f * scale);
                else InSight(x, y, 12f * scale);
            }
        }
    }

    private static void Locked(float x, float y, float half)
    {
        var red = new Raylib_cs.Color(255, 40, 30, 230);
        float arm = half * 0.5f, thick = MathF.Max(2f, half * 0.12f);
        Corner(x - half, y - half, arm, arm, thick, red);
        Corner(x + half, y - half, -arm, arm, thick, red);
        Corner(x - half, y + half, arm, -arm, thick, red);
        Corner(x + half, y + half, -arm, -arm, thick, red);
        Raylib.DrawCircleLines((int)x, (int)y, half * 0.25f, red);
    }

    private static void InSight(float x, float y, float half)
    {
        var amber = new Raylib_cs.Color(255, 200, 40, 200);
        float arm = half * 0.45f, thick = MathF.Max(1.5f, half * 0.12f);
        Corner(x - half, y - half, arm, arm, thick, amber);
        Corner(x + half, y + half, -arm, -arm, thick, amber);
    }

    private static void Corner(float x, float y, float dx, float dy, float thick, Raylib_cs.Color c)
    {
        Raylib.DrawLineEx(new Vector2(x, y), new Vector2(x + dx, y), thick, c);
        Raylib.DrawLineEx(new Vector2(x, y), new Vector2(x, y + dy), thick, c);
    }
}
