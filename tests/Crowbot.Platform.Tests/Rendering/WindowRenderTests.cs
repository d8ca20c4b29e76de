/*
 * Draws small scenes in a real window and judges them by the pixels, draw counts and triangle
 * counts that come back. A test first calls Open for the shared host, then builds its scene, often
 * on FlatScene, then calls Capture, which runs frames and returns the last one as an image.
 * Helpers such as CountColumns turn an image into counts that are compared with loose limits,
 * since exact pixels depend on the renderer. The window and several static switches outlive a
 * test, so a test that changes them has to put them back.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Platform.Tests.Rendering;

/// <summary>
/// The host, its window and the static switches on RenderSystem and RaylibRenderBackend are shared
/// by the process, so these tests must not run beside other window tests.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowRenderTests
{
    /// <summary>
    /// The pixel positions and the minimum counts below are chosen for this size; another size
    /// would need them worked out again.
    /// </summary>
    private const int W = 320, H = 180;

    private static DesktopHost Open() => SharedWindow.Acquire(W, H);

    /// <summary>
    /// Runs all but the last frame here, and leaves the last to WindowFrames.Capture, which draws
    /// it and reads it back. So frames must be at least 1, and 1 is enough to show a change made to
    /// a scene that is already running.
    /// </summary>
    private static ScreenCapture Capture(DesktopHost host, int frames = 3)
    {
        host.RunFrames(frames - 1);
        return WindowFrames.Capture(host);
    }

    /// <summary>
    /// Asks for a red that is bright and clearly stronger than the other two channels: (0.5, 0.2,
    /// 0.2) passes as 0.5 &gt; 0.45, while white fails as 1 is not above 2.05.
    /// </summary>
    private static bool IsRed(Color c) => c.r > 0.35f && c.r > c.g * 2f + 0.05f && c.r > c.b * 2f + 0.05f;
    private static bool IsGreen(Color c) => c.g > 0.35f && c.g > c.r * 2f + 0.05f && c.g > c.b * 2f + 0.05f;

    /// <summary>
    /// Counts the pixels that pass the test in each half of the image. The halves meet at width /
    /// 2, so in a 320 wide image column 159 is left and column 160 is right.
    /// </summary>
    private static (int left, int right) CountColumns(ScreenCapture shot, Func<Color, bool> test)
    {
        int left = 0, right = 0;
        for (int y = 0; y < shot.height; y++)
            for (int x = 0; x < shot.width; x++)
                if (test(shot.GetPixel(x, y)))
                {
                    if (x < shot.width / 2) left++;
                    else right++;
                }
        return (left, right);
    }

    /// <summary>
    /// A camera at the origin looking along positive Z over one plain colour, so a pixel that no
    /// object covers has a known value, plus one sun for the lit materials.
    /// </summary>
    private static void FlatScene(Color background)
    {
        Camera cam = SceneKit.Camera(Vector3.Zero);
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = background;
        SceneKit.Sun(new Vector3(50f, -30f, 0f), 0.8f);
    }

    [WindowFact]
    public void A_lit_cube_at_positive_x_shows_on_the_right_with_shaded_faces()
    {
        var host = Open();
        FlatScene(new Color(0.1f, 0.1f, 0.12f));
        // Turned so that three faces show, each lit differently by the sun.
        MeshRenderer cube = SceneKit.Box(new Vector3(2.2f, 0f, 8f), new Material(ShaderKind.Lit, Color.red), size: 2f);
        cube.transform.eulerAngles = new Vector3(25f, 35f, 0f);
        ScreenCapture shot = Capture(host);

        Assert.Equal(W, shot.width);
        Assert.Equal(H, shot.height);
        var (left, right) = CountColumns(shot, IsRed);
        Assert.True(right > 500, "too few red pixels on the right: " + right);
        // Allows a few stray pixels, up to one for each twenty on the right.
        Assert.True(left < right / 20, "red pixels on the left: " + left);
        var shades = new HashSet<int>();
        for (int y = 0; y < H; y++)
            for (int x = W / 2; x < W; x++)
            {
                Color c = shot.GetPixel(x, y);
                // A lower limit than IsRed has, so that the dark faces are taken in too. Shades
                // are sorted into steps of 0.05: a red of 0.42 gives 8 and 0.47 gives 9.
                if (c.r > 0.08f && c.r > c.g * 2f + 0.02f) shades.Add((int)(c.r * 20f));
            }
        Assert.True(shades.Count >= 2, "the cube is one flat colour: " + string.Join(",", shades));
        // The face turned down, away from the sun, is the darkest one.
        Assert.Contains(shades, s => s <= 8);
        // The corner shows only background, whose blue was set to 0.12; a value outside this range
        // would mean that the colour changed on its way to the screen.
        Color corner = shot.GetPixel(2, 2);
        Assert.InRange(corner.b, 0.09f, 0.15f);
    }

    [WindowFact]
    public void Instanced_copies_land_where_their_transforms_say()
    {
        var host = Open();
        FlatScene(Color.black);
        var shared = new Material(ShaderKind.Unlit, Color.green);
        Mesh mesh = MeshPrimitives.Box(Vector3.One);
        // Six copies of one mesh and material are drawn as one instanced batch, all on the right and above.
        for (int i = 0; i < 6; i++) SceneKit.Box(new Vector3(1.5f + (i % 3) * 1.2f, 0.8f + (i / 3) * 1.2f, 10f), shared, mesh, 0.8f);
        ScreenCapture shot = Capture(host);
        var (left, right) = CountColumns(shot, IsGreen);
        Assert.True(right > 300, "instanced copies missing: " + right);
        Assert.Equal(0, left);
        int top = 0, bottom = 0;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                if (IsGreen(shot.GetPixel(x, y)))
                {
                    if (y < H / 2) top++;
                    else bottom++;
                }
        Assert.True(top > bottom * 10, $"instances should be in the upper half (top {top}, bottom {bottom})");
        // Drawn one by one, the six boxes would need at least six calls.
        Assert.True(host.Renderer.drawCallCount <= 2, "expected one batch, got " + host.Renderer.drawCallCount + " draw calls");
    }

    [WindowFact]
    public void Back_faces_are_culled_and_double_sided_materials_show_both()
    {
        var host = Open();
        FlatScene(Color.black);
        Mesh quad = MeshPrimitives.Quad(3f, 3f);
        // The quads are 3 wide and stand at x = -2 and 2, so each stays within its own half of the
        // picture and the two counts can be read apart.
        MeshRenderer facing = SceneKit.Box(new Vector3(-2f, 0f, 8f), new Material(ShaderKind.Unlit, Color.red), quad);
        MeshRenderer away = SceneKit.Box(new Vector3(2f, 0f, 8f), new Material(ShaderKind.Unlit, Color.red), quad);
        // Half a turn about the upright axis shows the camera its back.
        away.transform.eulerAngles = new Vector3(0f, 180f, 0f);
        ScreenCapture shot = Capture(host);
        var (left, right) = CountColumns(shot, IsRed);
        Assert.True(left > 300, "the quad facing the camera is missing");
        Assert.Equal(0, right);

        // Each quad was given its own material, so this changes only the one turned away.
        away.sharedMaterial!.doubleSided = true;
        shot = Capture(host, 1);
        (_, right) = CountColumns(shot, IsRed);
        Assert.True(right > 300, "a double-sided quad seen from behind is missing");
    }

    [WindowFact]
    public void A_line_draws_as_a_ribbon_between_its_points()
    {
        var host = Open();
        FlatScene(Color.black);
        var go = new GameObject("Line");
        LineRenderer line = go.AddComponent<LineRenderer>();
        line.sharedMaterial = new Material(ShaderKind.Unlit);
        line.startColor = line.endColor = Color.green;
        line.startWidth = line.endWidth = 0.3f;
        line.positionCount = 2;
        // The ribbon starts at x = 0.5 and is 0.3 wide, so no part of it crosses into the left
        // half.
        line.SetPosition(0, new Vector3(0.5f, -1f, 6f));
        line.SetPosition(1, new Vector3(3f, 1f, 6f));
        ScreenCapture shot = Capture(host);
        var (left, right) = CountColumns(shot, IsGreen);
        Assert.True(right > 150, "line missing: " + right);
        Assert.Equal(0, left);
        Assert.True(line.isVisible);
    }

    [WindowFact]
    public void Particles_show_as_camera_facing_quads()
    {
        var host = Open();
        FlatScene(Color.black);
        var go = new GameObject("Sparks");
        go.transform.position = new Vector3(-2f, 0f, 8f);
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        ps.sharedMaterial = new Material(ShaderKind.Unlit) { blendMode = BlendMode.Additive };
        ps.startColor = new Color(1f, 0.9f, 0.2f);
        ps.startSpeed = 0.5f;
        ps.startSize = 0.4f;
        ps.startLifetime = 5f;
        // With no steady rate, the one burst at time 0 is the only source. Its 60 particles live
        // for 5 seconds, far longer than the three frames take, so the count below can be exact.
        ps.rateOverTime = 0f;
        ps.shape = ParticleShape.Sphere;
        // The cloud reaches from x = -3 to -1 and drifts slowly, so it stays in the left half.
        ps.shapeRadius = 1f;
        ps.bursts = new[] { new ParticleBurst(0f, 60) };
        ps.Play();
        ScreenCapture shot = Capture(host);
        Assert.Equal(60, ps.particleCount);
        var (left, right) = CountColumns(shot, c => c.r > 0.5f && c.g > 0.4f && c.b < 0.4f);
        Assert.True(left > 100, "particles missing: " + left);
        Assert.Equal(0, right);
    }

    [WindowFact]
    public void The_sky_blends_from_tint_above_to_ground_colour_at_the_horizon()
    {
        var host = Open();
        // A pitch of -0.3 radians tilts the view up by about 17 degrees, so the top row looks high
        // into the sky and the bottom row much lower.
        Camera cam = SceneKit.Camera(Vector3.Zero, Quaternion.CreateFromYawPitchRoll(0f, -0.3f, 0f));
        cam.clearFlags = CameraClearFlags.Skybox;
        var sky = new Material(ShaderKind.Skybox);
        sky.SetColor("_SkyTint", new Color(0.1f, 0.2f, 0.9f));
        sky.SetColor("_GroundColor", new Color(0.9f, 0.5f, 0.1f));
        RenderSettings.skybox = sky;
        ScreenCapture shot = Capture(host);
        Color top = shot.GetPixel(W / 2, 2);
        Color bottom = shot.GetPixel(W / 2, H - 3);
        // Only the order of the channels is compared: the tint has more blue than red and the
        // ground colour more red than blue, so the exact shape of the blend may change.
        Assert.True(top.b > top.r, "top of the view should be the sky tint: " + top);
        Assert.True(bottom.r > bottom.b, "the horizon should be the ground colour: " + bottom);
    }

    [WindowFact]
    public void Overlays_draw_over_the_scene_and_text_uses_the_ttf_font()
    {
        var host = Open();
        FlatScene(Color.black);
        var overlay = new TestOverlay();
        host.Renderer.AddOverlay(overlay);
        ScreenCapture shot = Capture(host);
        // Capture runs three frames by default, and the overlay must be called in each.
        Assert.True(overlay.Calls >= 3);
        Color c = shot.GetPixel(10, 10);
        Assert.True(c.b > 0.9f && c.r < 0.1f, "overlay rectangle missing: " + c);
        int bright = 0;
        // The overlay writes its text at y = 60 with a size of 32, so these rows hold it, and they
        // lie below the blue rectangle, which is 30 high.
        for (int y = 60; y < 100; y++)
            for (int x = 0; x < W; x++)
                if (shot.GetPixel(x, y).r > 0.6f) bright++;
        Assert.True(bright > 50, "text missing");
        // The TrueType font is only demanded on a machine that has this file; elsewhere the text
        // still has to show and be measured.
        if (File.Exists("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf")) Assert.True(Fonts.Default.isTrueType);
        Vector2 shortText = Fonts.Default.MeasureText("Hi", 24f);
        // Sixteen characters against two, one of them outside ASCII, so the text must come out
        // well over three times as wide.
        Vector2 longText = Fonts.Default.MeasureText("Hello, Crowbot é", 24f);
        Assert.True(longText.X > shortText.X * 3f);
        // Two lines at size 24: the height is the number of lines times the size.
        Assert.Equal(48f, Fonts.Default.MeasureText("a\nb", 24f).Y);
    }

    [WindowFact]
    public void A_window_resized_to_one_pixel_or_minimised_keeps_running()
    {
        var host = Open();
        FlatScene(Color.black);
        SceneKit.Box(new Vector3(0f, 0f, 5f));
        using var log = new LogCapture();
        // A window this small is the least size a frame can be drawn and captured at, which the
        // capture request below also goes through.
        Raylib_cs.Raylib.SetWindowSize(1, 1);
        Assert.True(host.RunFrames(5));
        host.Renderer.RequestCapture();
        Assert.True(host.RunFrames(1));
        Raylib_cs.Raylib.MinimizeWindow();
        Assert.True(host.RunFrames(5));
        // The window is shared with the other tests, so it gets its usual state and size back
        // before the log is examined.
        Raylib_cs.Raylib.RestoreWindow();
        Raylib_cs.Raylib.SetWindowSize(W, H);
        Assert.True(host.RunFrames(3));
        // Trouble inside a frame may be logged without stopping the run, so the returned true is
        // not proof enough.
        Assert.DoesNotContain(log.Lines, l => l.Contains("[error]", StringComparison.Ordinal));
        Assert.True(Screen.width >= 1 && Screen.height >= 1);
    }

    [WindowFact]
    public void Screenshot_automation_runs_the_frames_and_writes_the_file()
    {
        // The folder has a fresh name and does not exist yet, so the host has to create it before
        // writing the image.
        string path = Path.Combine(Path.GetTempPath(), "crowbot-shot-" + Guid.NewGuid().ToString("N"), "frame.png");
        var options = DesktopHostOptions.Parse(new[] { "--screenshot", path, "--frames", "4" });
        Assert.Equal(4, options.Frames);
        var host = SharedWindow.Acquire(200, 120);
        FlatScene(Color.green);
        Assert.Equal(0, host.Run(options.Frames, options.ScreenshotPath));
        // Taking the screenshot must not cost an extra frame: exactly the four asked for are run.
        Assert.Equal(4, host.FramesRun);
        Assert.True(File.Exists(path));
        // A file that merely exists could be empty or cut short, so its first eight bytes are
        // compared with the PNG signature.
        byte[] head = File.ReadAllBytes(path).AsSpan(0, 8).ToArray();
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, head);
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }

    /// <summary>
    /// Builds a scene with solid and see-through boxes, a line, particles and an overlay, so that
    /// the different drawing paths run together, and then demands that they allocate nothing at
    /// all.
    /// </summary>
    [WindowFact]
    public void Drawing_a_steady_scene_allocates_nothing_per_frame()
    {
        var host = Open();
        FlatScene(new Color(0.2f, 0.3f, 0.4f));
        Mesh mesh = MeshPrimitives.Box(Vector3.One);
        var lit = new Material(ShaderKind.Lit, Color.red);
        var glass = new Material(ShaderKind.Lit, new Color(0.5f, 0.8f, 1f, 0.5f)) { blendMode = BlendMode.Transparent };
        // A ten by ten grid where each seventh box is glass: 15 glass ones (0, 7, up to 98) and 85
        // lit ones.
        for (int i = 0; i < 100; i++) SceneKit.Box(new Vector3(i % 10 - 5f, i / 10 - 5f, 25f), i % 7 == 0 ? glass : lit, mesh, 0.5f);
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.sharedMaterial = new Material(ShaderKind.Unlit);
        line.positionCount = 3;
        line.SetPosition(0, new Vector3(-2f, 0f, 6f));
        line.SetPosition(2, new Vector3(2f, 1f, 6f));
        ParticleSystem ps = new GameObject("Fx").AddComponent<ParticleSystem>();
        ps.transform.position = new Vector3(0f, 0f, 8f);
        ps.sharedMaterial = new Material(ShaderKind.Unlit) { blendMode = BlendMode.Additive };
        // At 100 a second and half a second of life about 50 particles are alive at a time, so
        // particles keep being born and dying while the memory is measured.
        ps.startLifetime = 0.5f;
        ps.rateOverTime = 100f;
        var sky = new Material(ShaderKind.Skybox);
        RenderSettings.skybox = sky;
        host.Renderer.AddOverlay(new TestOverlay());
        // With and without the sun's shadow map (the High look on a graphics card).
        foreach (bool shadowMap in new[] { false, true })
        {
            RenderSystem.ForceShadowMap = shadowMap;
            try
            {
                // Warm-up for each of the two passes: lists and buffers grow to their final size
                // and code is compiled here, which would otherwise be counted below.
                host.RunFrames(200);
                // Counts what this thread allocates, so work on other threads does not disturb the
                // result.
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.RunFrames(200);
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.True(allocated == 0, "allocated " + allocated + " bytes in 200 frames, shadow map " + shadowMap);
            }
            finally
            {
                // The switch is static and would stay on for the tests that follow.
                RenderSystem.ForceShadowMap = false;
            }
        }
        Assert.True(host.Renderer.visibleRendererCount >= 100);
    }

    [WindowFact]
    public void Texture_offsets_emission_and_fog_reach_the_shader()
    {
        var host = Open();
        FlatScene(Color.black);
        // Left half red, right half green; an offset of half a texture swaps the halves.
        var tex = new Texture2D(2, 1) { filterMode = FilterMode.Point };
        tex.SetPixel(0, 0, Color.red);
        tex.SetPixel(1, 0, Color.green);
        tex.Apply();
        var mat = new Material(ShaderKind.Unlit) { mainTexture = tex };
        MeshRenderer quad = SceneKit.Box(new Vector3(0f, 0f, 3f), mat, MeshPrimitives.Quad(4f, 4f));
        ScreenCapture shot = Capture(host);
        Assert.True(IsRed(shot.GetPixel(W / 2 - 20, H / 2)), "left of the quad should be red");
        Assert.True(IsGreen(shot.GetPixel(W / 2 + 20, H / 2)), "right of the quad should be green");
        // The texture repeats, so a shift by half its width brings the green texel to the left and
        // wraps the red one round to the right.
        quad.material!.mainTextureOffset = new Vector2(0.5f, 0f);
        shot = Capture(host, 1);
        Assert.True(IsGreen(shot.GetPixel(W / 2 - 20, H / 2)), "offset should move green to the left");
        Assert.True(IsRed(shot.GetPixel(W / 2 + 20, H / 2)), "offset should move red to the right");

        // An unlit-by-anything black box glows only through its emission colour.
        quad.gameObject.SetActive(false);
        // With no ambient light and a black base colour, emission is the only thing that can make
        // the box bright.
        RenderSettings.ambientIntensity = 0f;
        var glow = new Material(ShaderKind.Lit, Color.black);
        glow.SetColor("_EmissionColor", new Color(0f, 0f, 1f));
        SceneKit.Box(new Vector3(0f, 0f, 6f), glow);
        shot = Capture(host, 1);
        Color c = shot.GetPixel(W / 2, H / 2);
        Assert.True(c.b > 0.9f && c.r < 0.1f, "emission missing: " + c);

        // Fog pulls distant surfaces to the fog colour (the box's face is 5.5 m deep, nearly at the fog's end).
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(1f, 1f, 0f);
        RenderSettings.fogStartDistance = 1f;
        // On a straight ramp from 1 to 5.6 the face at 5.5 is (5.5 - 1) / (5.6 - 1), about 98
        // percent fog, so hardly any of its blue is left.
        RenderSettings.fogEndDistance = 5.6f;
        shot = Capture(host, 1);
        c = shot.GetPixel(W / 2, H / 2);
        Assert.True(c.r > 0.85f && c.g > 0.85f && c.b < 0.15f, "fog missing: " + c);
    }

    [WindowFact]
    public void An_emission_mask_glows_by_its_weighed_channels()
    {
        var host = Open();
        FlatScene(Color.black);
        // Black base colour and no ambient light: what glows in this test comes from the mask and
        // the emission colour.
        RenderSettings.ambientIntensity = 0f;
        // Left half of the mask in the red channel, right half in the green one.
        var mask = new Texture2D(2, 1) { filterMode = FilterMode.Point };
        mask.SetPixel(0, 0, new Color(1f, 0f, 0f, 0f));
        mask.SetPixel(1, 0, new Color(0f, 1f, 0f, 0f));
        mask.Apply();
        var mat = new Material(ShaderKind.Lit, Color.black);
        mat.SetTexture(Material.EmissionMaskProperty, mask);
        mat.SetColor(Material.EmissionProperty, new Color(1f, 0.8f, 0.2f));
        SceneKit.Box(new Vector3(0f, 0f, 3f), mat, MeshPrimitives.Quad(4f, 4f));
        // Reads red only, because the emission colour has its full strength there; a fully
        // weighted half then reads about 1 and a half without weight about 0.
        float Glow(ScreenCapture shot, int dx) => shot.GetPixel(W / 2 + dx, H / 2).r;

        // Never given weights: every channel glows.
        ScreenCapture all = Capture(host);
        Assert.True(Glow(all, -20) > 0.9f && Glow(all, 20) > 0.9f, $"unweighed mask: {Glow(all, -20)} {Glow(all, 20)}");
        mat.SetColor(Material.EmissionWeightsProperty, new Color(1f, 0f, 0f, 0f));
        ScreenCapture red = Capture(host, 1);
        Assert.True(Glow(red, -20) > 0.9f, "the red channel's half is dark: " + Glow(red, -20));
        Assert.True(Glow(red, 20) < 0.05f, "the green channel's half glows with no weight: " + Glow(red, 20));
        // Only the green channel counts now, at half strength: 1 * 0.5 * 1 gives about 0.5 on the
        // right, and the left half, which has no green, goes dark.
        mat.SetColor(Material.EmissionWeightsProperty, new Color(0f, 0.5f, 0f, 0f));
        ScreenCapture half = Capture(host, 1);
        Assert.True(Glow(half, -20) < 0.05f);
        Assert.InRange(Glow(half, 20), 0.4f, 0.6f);
    }

    /// <summary>
    /// Triangle counts tell which mesh was drawn, so the two spheres need different numbers of
    /// segments. The images from Capture are not used; it is called to run the frames.
    /// </summary>
    [WindowFact]
    public void A_far_renderer_draws_its_meshes_stand_in_and_an_empty_one_draws_nothing()
    {
        var host = Open();
        FlatScene(Color.black);
        Mesh near = MeshPrimitives.Sphere(0.5f, 16, 12), far = MeshPrimitives.Sphere(0.5f, 6, 4);
        near.SetLod(far, 20f);
        far.SetLod(new Mesh("nothing"), 60f);
        MeshRenderer ball = SceneKit.Box(new Vector3(0f, 0f, 10f), mesh: near);
        Capture(host, 2);
        Assert.Equal(near.triangleCount, host.Renderer.triangleCount);
        ball.transform.position = new Vector3(0f, 0f, 30f);
        Capture(host, 1);
        Assert.Equal(far.triangleCount, host.Renderer.triangleCount);
        ball.transform.position = new Vector3(0f, 0f, 80f);
        Capture(host, 1);
        Assert.Equal(0, host.Renderer.triangleCount);
        // The culling still counts it seen: it is in view, only drawn as nothing.
        Assert.True(ball.isVisible);
    }

    [WindowFact]
    public void Solid_batches_draw_from_near_to_far()
    {
        var host = Open();
        FlatScene(Color.black);
        // The names identify the draws in the recording, and separate materials keep the three
        // boxes in separate batches.
        var red = new Material(ShaderKind.Lit, Color.red) { name = "near red" };
        var green = new Material(ShaderKind.Lit, Color.green) { name = "far green" };
        var blue = new Material(ShaderKind.Lit, Color.blue) { name = "middle blue" };
        // Made far first, so creation order would draw them the wrong way round.
        SceneKit.Box(new Vector3(0f, 0f, 30f), green);
        SceneKit.Box(new Vector3(1f, 0f, 15f), blue);
        SceneKit.Box(new Vector3(-1f, 0f, 5f), red);
        Capture(host, 2);
        var rec = new DrawRecording();
        // Set only after two frames have run, and for a single frame, so the list holds each batch
        // once. It is taken off again because the backend lives on with the shared host.
        host.RenderBackend.Recording = rec;
        Capture(host, 1);
        host.RenderBackend.Recording = null;
        Assert.Equal(new[] { "near red", "middle blue", "far green" }, rec.Draws.Select(d => d.MaterialName).ToArray());
    }

    [WindowFact]
    public void A_smaller_render_scale_keeps_the_picture_in_place_and_softens_its_edges()
    {
        var host = Open();
        FlatScene(Color.black);
        // An unlit box on black: in the full size picture nearly all pixels are either full red or
        // black, which leaves the soft ones to the edges.
        RenderSettings.ambientIntensity = 0f;
        SceneKit.Box(new Vector3(2.2f, 0f, 8f), new Material(ShaderKind.Unlit, Color.red), size: 2f);
        // Counts the pixels that are partly red, as stretching a smaller picture produces along
        // the outline.
        int Soft(ScreenCapture shot)
        {
            int n = 0;
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    float r = shot.GetPixel(x, y).r;
                    if (r > 0.1f && r < 0.9f) n++;
                }
            return n;
        }
        ScreenCapture full = Capture(host);
        // The scene is now drawn at 160 x 90 and stretched to the window's 320 x 180.
        QualitySettings.renderScale = 0.5f;
        ScreenCapture half = Capture(host, 2);
        // Put back before the checks, so that a failing one does not leave the scale at half.
        QualitySettings.renderScale = 1f;
        var (fullLeft, fullRight) = CountColumns(full, IsRed);
        var (halfLeft, halfRight) = CountColumns(half, IsRed);
        Assert.True(halfLeft < halfRight / 20, "the box moved at half scale");
        // The edges may shift by a pixel or so, hence a fifth of leeway in the area.
        Assert.InRange(halfRight, fullRight * 0.8f, fullRight * 1.2f);
        Assert.True(Soft(half) > Soft(full) + 20, $"edges at half scale: {Soft(half)} soft pixels, at full {Soft(full)}");
    }

    [WindowFact]
    public void The_monitor_lists_its_modes_with_its_current_one_among_them()
    {
        // The host itself is not needed, but raylib can only answer questions about monitors once
        // a window is open.
        Open();
        IReadOnlyList<MonitorMode> modes = MonitorModes.List();
        Assert.NotEmpty(modes);
        int m = Raylib_cs.Raylib.GetCurrentMonitor();
        // Looks the mode up by value: the list need not hold this very object.
        Assert.Contains(new MonitorMode(Raylib_cs.Raylib.GetMonitorWidth(m), Raylib_cs.Raylib.GetMonitorHeight(m)), modes);
        Assert.All(modes, mode => Assert.True(mode.Width >= 640 && mode.Height >= 480, mode.ToString()));
        // A monitor can report one size at several refresh rates; here a size must appear once.
        Assert.Equal(modes.Count, modes.Distinct().Count());
    }

    [WindowFact]
    public void A_merged_mesh_beyond_sixteen_bit_indices_draws_whole()
    {
        var host = Open();
        FlatScene(Color.black);
        var builder = new MeshBuilder();
        Mesh box = MeshPrimitives.Box(Vector3.One);
        // 3,000 boxes of 24 vertices: 72,000 vertices, more than one 16-bit index range holds.
        for (int i = 0; i < 3000; i++)
        {
            // Sixty columns of fifty rows, centred on the view: x runs from -5.9 to 5.9 and y from
            // -2.94 to 2.94. The boxes are slightly larger than the steps (0.21 against 0.2, 0.13
            // against 0.12), so they overlap and leave no gaps.
            float x = -5.9f + (i % 60) * 0.2f, y = -2.94f + (i / 60) * 0.12f;
            builder.Add(box, Matrix4x4.CreateScale(0.21f, 0.13f, 0.15f) * Matrix4x4.CreateTranslation(x, y, 10f), Color.green);
        }
        Mesh merged = builder.Build("Block");
        // A 16-bit index reaches 65,536 vertices, which is 2,730 whole boxes; without this check a
        // smaller box mesh could let the test pass with no split at all.
        Assert.True(merged.vertexCount > 65535);
        SceneKit.Box(Vector3.Zero, new Material(ShaderKind.Unlit), merged);
        ScreenCapture shot = Capture(host);
        // Boxes are added from the lower left to the upper right, and pixel rows count downwards,
        // so the first probe hits an early row of boxes and the second a late one.
        Assert.True(IsGreen(shot.GetPixel(W / 2 - 80, H / 2 + 40)), "first boxes missing");
        Assert.True(IsGreen(shot.GetPixel(W / 2 + 80, H / 2 - 40)), "last boxes missing (the second part of the split)");
    }

    [WindowFact]
    public void Handing_the_software_renderer_its_draws_in_parts_leaves_the_picture_as_it_was()
    {
        var host = Open();
        FlatScene(new Color(0.1f, 0.1f, 0.12f));
        // Overlapping walls of small boxes, each its own colour and batch at its own depth (drawn nearest first), a
        // see-through box over them and a blob shadow: depth, order and blending must come through the parts unchanged.
        var builder = new MeshBuilder();
        Mesh box = MeshPrimitives.Box(Vector3.One);
        for (int i = 0; i < 400; i++)
            builder.Add(box, Matrix4x4.CreateScale(0.12f) * Matrix4x4.CreateTranslation(-1.2f + (i % 20) * 0.13f, -1.2f + (i / 20) * 0.13f, 0f), Color.white);
        Mesh wall = builder.Build("Wall of boxes");
        Color[] colours = { Color.red, Color.green, Color.blue, new(1f, 0.8f, 0.1f), new(0.8f, 0.2f, 0.9f), Color.white, new(0.2f, 0.9f, 0.9f), new(0.5f, 0.5f, 0.5f) };
        for (int i = 0; i < colours.Length; i++)
        {
            // Each wall stands 0.7 further right and 0.6 further back than the one before, from a
            // depth of 6 to 10.2, and is turned by another 15 degrees, so that neighbours overlap.
            MeshRenderer r = SceneKit.Box(new Vector3(-2.5f + i * 0.7f, 0.2f * (i % 3), 6f + i * 0.6f), new Material(ShaderKind.Lit, colours[i]), wall);
            r.transform.eulerAngles = new Vector3(10f, 15f * i, 0f);
            r.castBlobShadow = i == 2;
        }
        SceneKit.Box(new Vector3(0f, 0f, 5f), new Material(ShaderKind.Unlit, new Color(1f, 1f, 1f, 0.4f)) { blendMode = BlendMode.Transparent }, size: 1.5f);
        int kept = RaylibRenderBackend.HandOverParts;
        try
        {
            // One part means no hand-over, which gives the picture the other one is measured
            // against.
            RaylibRenderBackend.HandOverParts = 1;
            ScreenCapture whole = Capture(host);
            Assert.Equal(0, host.RenderBackend.HandOvers);
            RaylibRenderBackend.HandOverParts = 4;
            ScreenCapture parts = Capture(host);
            int handOvers = host.RenderBackend.HandOvers;
            // The number of hand-overs is only checked on a software renderer; the two pictures
            // must match on a graphics card too.
            if (GraphicsDevice.isSoftware) Assert.InRange(handOvers, 2, 4);
            int differ = 0;
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    Color a = whole.GetPixel(x, y), c = parts.GetPixel(x, y);
                    // The three channel differences are added up, so one step of 1/255 in each
                    // (0.012 in all) is tolerated and six steps in total (0.024) are not.
                    if (MathF.Abs(a.r - c.r) + MathF.Abs(a.g - c.g) + MathF.Abs(a.b - c.b) > 0.02f) differ++;
                }
            Assert.Equal(0, differ);
        }
        finally
        {
            RaylibRenderBackend.HandOverParts = kept;
        }
    }

    [WindowFact]
    public void Blob_shadows_darken_the_ground_under_casters_at_every_quality()
    {
        var host = Open();
        // Stands as high above the ground as it is far back, and looks down by 45 degrees, so the
        // point under the caster is in the middle of the view.
        Camera cam = SceneKit.Camera(new Vector3(0f, 3.5f, -3.5f), Quaternion.CreateFromYawPitchRoll(0f, MathF.PI / 4f, 0f));
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        RenderSettings.ambientIntensity = 0f;
        // The slab is 1 thick and centred at y = -0.5, so its top is at y = 0, where the caster's
        // underside rests.
        SceneKit.Box(new Vector3(0f, -0.5f, 0f), new Material(ShaderKind.Unlit, Color.white), MeshPrimitives.Box(new Vector3(20f, 1f, 20f)));
        MeshRenderer caster = SceneKit.Box(new Vector3(0f, 0.5f, 0f), new Material(ShaderKind.Unlit, Color.red), size: 1f);
        // One picture without the shadow serves as reference for the three levels.
        ScreenCapture off = Capture(host);
        caster.castBlobShadow = true;
        for (int level = 0; level < 3; level++)
        {
            QualitySettings.SetQualityLevel(level);
            ScreenCapture on = Capture(host, 1);
            int darker = 0;
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    Color a = off.GetPixel(x, y), b = on.GetPixel(x, y);
                    // Looks at pixels that were white ground before. The red caster has no green,
                    // so it never counts as ground.
                    if (a.g > 0.9f && b.g < 0.85f) darker++;
                }
            Assert.True(darker > 50, "no shadow under the caster at quality " + level + ": " + darker);
        }
    }

    /// <summary>
    /// For each direction of the sun three pictures are taken, without the map, with it and without
    /// it again, and compared pixel by pixel. The first pair shows where the shadow falls, and the
    /// last picture shows that none of it is left.
    /// </summary>
    [WindowFact]
    public void The_suns_shadow_map_darkens_the_ground_behind_a_caster_and_leaves_lit_faces_clean()
    {
        var host = Open();
        Camera cam = SceneKit.Camera(new Vector3(0f, 7f, -5f), Quaternion.CreateFromYawPitchRoll(0f, MathF.PI / 3.2f, 0f));
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        RenderSettings.ambientIntensity = 0.1f;
        Light sun = SceneKit.Sun(new Vector3(90f, 0f, 0f), 1f);
        SceneKit.Box(new Vector3(0f, -0.5f, 2f), new Material(ShaderKind.Lit, Color.white), MeshPrimitives.Box(new Vector3(30f, 1f, 30f)));
        // Floating, so only the map can put a shadow on the ground.
        SceneKit.Box(new Vector3(0f, 1.5f, 2f), new Material(ShaderKind.Lit, Color.white), size: 1.2f);
        // Straight down (the light's view then needs another up), and slanted so the shadow falls beside the caster.
        Vector3[] suns = { new(90f, 0f, 0f), new(60f, 30f, 0f) };
        foreach (Vector3 angles in suns)
        {
            sun.transform.eulerAngles = angles;
            ScreenCapture plain = Capture(host, 2), shadowed;
            try
            {
                RenderSystem.ForceShadowMap = true;
                shadowed = Capture(host, 2);
            }
            finally
            {
                // The switch is static, so it is turned off even if the capture fails; the third
                // picture depends on it as well.
                RenderSystem.ForceShadowMap = false;
            }
            ScreenCapture after = Capture(host, 2);

            int darkened = 0, litBoth = 0, litBefore = 0, differsAfter = 0;
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    float a = plain.GetPixel(x, y).g, b = shadowed.GetPixel(x, y).g, c = after.GetPixel(x, y).g;
                    // Only surfaces that were lit in the first picture are judged. One that loses
                    // more than half its light is in shadow, and one within 0.03 of its old value
                    // is still lit; what lies between, such as a soft shadow edge, is counted as
                    // neither.
                    if (a > 0.5f)
                    {
                        litBefore++;
                        if (b < a * 0.5f) darkened++;
                        else if (b > a - 0.03f) litBoth++;
                    }
                    if (MathF.Abs(a - c) > 0.03f) differsAfter++;
                }
            Assert.True(darkened > 150, "no shadow from the map with the sun at " + angles + ": " + darkened);
            // The rest of the sunlit ground and the box's top stay as bright: no speckled self-shadowing.
            Assert.True(litBoth > litBefore * 0.8f, "lit surfaces lost light with the sun at " + angles + ": " + litBoth + " of " + litBefore);
            // A few pixels may differ along edges, but a shadow left behind would be far larger
            // than 20.
            Assert.True(differsAfter < 20, "the shadow stayed after the map was switched off: " + differsAfter);
        }
    }

    /// <summary>
    /// FlatScene is not used here because it would add a sun; with no ambient light either, the
    /// lamp is the only thing that lights the wall.
    /// </summary>
    [WindowFact]
    public void A_point_light_brightens_only_what_is_in_its_range()
    {
        var host = Open();
        Camera cam = SceneKit.Camera(new Vector3(0f, 0f, -1f));
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        RenderSettings.ambientIntensity = 0f;
        SceneKit.Box(new Vector3(0f, 0f, 6f), new Material(ShaderKind.Lit, Color.white), MeshPrimitives.Quad(12f, 8f));
        var lamp = new GameObject("Lamp");
        // The lamp hangs 1 m before the wall, so with a range of 3 it lights a circle of radius
        // sqrt(9 - 1), about 2.8, around x = -2.5. That ends just right of the centre, well short
        // of the right-hand probe.
        lamp.transform.position = new Vector3(-2.5f, 0f, 5f);
        Light l = lamp.AddComponent<Light>();
        l.type = LightType.Point;
        l.color = new Color(1f, 0.8f, 0.4f);
        l.intensity = 2f;
        l.range = 3f;
        ScreenCapture shot = Capture(host);
        Color nearLamp = shot.GetPixel(W / 2 - 60, H / 2);
        Color farSide = shot.GetPixel(W - 20, H / 2);
        Assert.True(nearLamp.r > 0.4f, "no light near the lamp: " + nearLamp);
        Assert.True(farSide.r < 0.05f, "light beyond the lamp's range: " + farSide);
    }

    [WindowFact]
    public void Each_world_of_the_desktop_host_gets_audio_and_runs_with_or_without_a_device()
    {
        DesktopHost host = Open();
        try
        {
            host.Options.Audio = true;
            // The option takes effect when a world is made, so the world has to be made anew after
            // setting it, and once more after clearing it.
            host.ResetWorld();
            var audio = host.World.FindSystem<Crowbot.Platform.Audio.AudioSystem>();
            Assert.NotNull(audio);
            Assert.True(host.RunFrames(3));
            // Mixing has to go forward even where no sound device exists, so the test looks at the
            // mixed time and not at a device.
            Assert.True(audio!.MixedSeconds > 0, "the audio system did not mix during the frames");
        }
        finally
        {
            host.Options.Audio = false;
            // Leaves the shared host with a world without audio for the tests that follow.
            host.ResetWorld();
        }
    }

    /// <summary>
    /// Draws one blue rectangle and one line of white text at fixed window positions that the pixel
    /// checks rely on, and counts how often it is asked to.
    /// </summary>
    private sealed class TestOverlay : IRenderOverlay
    {
        public int Calls;
        public int OverlayOrder => 0;

        public void DrawOverlay()
        {
            Calls++;
            Raylib_cs.Raylib.DrawRectangle(0, 0, 40, 30, new Raylib_cs.Color(0, 0, 255, 255));
            Fonts.Default.DrawText("Crowbot HUD", new Vector2(10f, 60f), 32f, Color.white);
        }
    }
}
