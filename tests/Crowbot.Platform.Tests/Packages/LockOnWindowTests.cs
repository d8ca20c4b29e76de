/*
 * Renders a seeking launcher's lock-on marker in a real window and counts red pixels to see where
 * it is drawn. The target has a collider but no mesh and the background is dark blue-grey, so red
 * can come only from the marker.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Weapons;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.Tests.Rendering;
using Xunit;

namespace Crowbot.Platform.Tests.Packages;

/// <summary>The lock-on markers as they appear in a real frame.</summary>
[Collection(WindowCollection.Name)]
public class LockOnWindowTests
{
    private const int W = 320, H = 180;

    private static bool IsMarkerRed(Color c) => c.r > 0.7f && c.g < 0.35f && c.b < 0.35f;

    /// <summary>
    /// The rectangle is clipped to the capture, so a marker near an edge cannot cause reads outside
    /// it.
    /// </summary>
    private static int RedPixels(ScreenCapture shot, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(shot.height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(shot.width, x1); x++)
                if (IsMarkerRed(shot.GetPixel(x, y))) n++;
        return n;
    }

    [WindowFact]
    public void The_locked_target_gets_a_marker_on_screen_only_while_the_hud_flag_is_set()
    {
        var host = SharedWindow.Acquire(W, H);
        Camera cam = SceneKit.Camera(Vector3.Zero);
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.1f, 0.12f, 0.15f);
        // The target stands to the right of the view's centre; its marker goes 1 m above its origin.
        var enemy = new GameObject("enemy") { tag = "Enemy" };
        enemy.transform.position = new Vector3(4f, -1f, 20f);
        enemy.AddComponent<SphereCollider>();
        var gun = new GameObject("gun").AddComponent<WeaponLauncher>();
        gun.Seeker = true;
        gun.TargetTag = new[] { "Enemy" };
        host.RunFrames(3);
        // Three frames must be enough for the seeker to find the tagged target.
        Assert.Same(enemy, gun.target);

        Vector3 at = cam.WorldToScreenPoint(enemy.transform.position + Vector3.UnitY);
        // Screen points count y upwards and capture rows count downwards, so y is flipped.
        int mx = (int)at.X, my = H - (int)at.Y;
        ScreenCapture shown = WindowFrames.Capture(host);
        int near = RedPixels(shown, mx - 30, my - 30, mx + 30, my + 30);
        // The target is right of centre, so the left third must stay empty.
        int elsewhere = RedPixels(shown, 0, 0, W / 3, H);
        Assert.True(near > 40, $"{near} marker pixels around ({mx}, {my})");
        Assert.Equal(0, elsewhere);

        gun.ShowHUD = false;
        Assert.Equal(0, RedPixels(WindowFrames.Capture(host), 0, 0, W, H));
    }
}
