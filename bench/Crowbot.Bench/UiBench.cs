/*
 * Measures what a crowded HUD costs, first without a window and then, where one can be opened, on
 * screen. Both halves build the same widgets through BuildHud and write their figures into one
 * dictionary, which Run prints last as JSON or as plain lines. The headless half drives Frame with
 * a moving pointer and a painter that only counts calls. The windowed half switches the HUD's
 * canvas off and on and compares frame rates. A missing display leaves a "skipped" entry in place
 * of the windowed figures and does not fail the run.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Input;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.Tweens;
using Crowbot.Platform.UI;
using Raylib_cs;
using Color = Crowbot.Platform.Core.Color;
using Image = Crowbot.Platform.UI.Image;
using Texture2D = Crowbot.Platform.Rendering.Texture2D;

namespace Crowbot.Bench;

/// <summary>
/// Cost of a busy HUD: 20 buttons with key bindings, 20 filled bars (linear and radial), 20 rich-text labels,
/// a 30-item scroll view and a running text reveal. Headless: milliseconds per frame for the whole frame plus the
/// canvas pass into a counting painter, and bytes allocated per frame. Windowed (when a display exists): frames
/// per second with the HUD against the same window without it, interleaved rounds, medians.
/// </summary>
public static class UiBench
{
    public static int Run(string[] args)
    {
        bool json = args.Contains("--json");
        Crowbot.Platform.Core.Debug.EchoToConsole = false;
        var result = new Dictionary<string, object>();

        using (var host = new HeadlessHost(frameTime: 1f / 60f))
        {
            ScriptedInputBackend script = host.World.GetSystem<InputSystem>().Scripted;
            BuildHud();
            var painter = new CountingPainter();
            UISystem ui = host.World.GetSystem<UISystem>();
            // Warm up over the pointer's whole path: the first hover of each kind of widget runs code for the first time.
            const int warmUp = 1200;
            for (int i = 0; i < warmUp; i++) Frame(host, ui, painter, script, i);
            const int frames = 2000;
            // Holds the starting count here and becomes the difference after the loop, for this
            // thread only.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) Frame(host, ui, painter, script, i);
            sw.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            result["headless_ms_per_frame"] = Math.Round(sw.Elapsed.TotalMilliseconds / frames, 4);
            result["headless_bytes_per_frame"] = Math.Round(bytes / (double)frames, 2);
            result["graphics"] = ui.graphicCount;
            // The painter has been counting since the warm-up, so the divisor is 1200 + 2000 =
            // 3200 frames. It is an integer division, which drops the fraction, and clip pushes
            // and pops count as calls too.
            result["draw_calls_per_frame"] = painter.calls / (frames + warmUp);
        }

        // Only Linux is judged by DISPLAY; other systems go straight to trying a window.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !OperatingSystem.IsLinux())
        {
            // Only InvalidOperationException turns into a "skipped" entry; other exceptions end
            // the run before the headless figures are printed.
            try { Windowed(result); }
            catch (InvalidOperationException e) { result["windowed"] = "skipped: " + e.Message; }
        }
        else
        {
            result["windowed"] = "skipped: no display";
        }

        if (json) Console.WriteLine(JsonSerializer.Serialize(result));
        else foreach (var kv in result) Console.WriteLine(kv.Key + ": " + kv.Value);
        return 0;
    }

    private static void Frame(HeadlessHost host, UISystem ui, CountingPainter painter, ScriptedInputBackend script, int i)
    {
        // The pointer moves before the frame runs, so that frame's input sees it. It sweeps x from
        // 200 to 999 and drops one pixel every 7 frames: i = 1000 gives x = 200 + 200 = 400 and y
        // = 300 + 142 = 442.
        script.MoveMouse(new Vector2(200 + i % 800, 300 + (i / 7) % 200));
        host.RunFrames(1);
        ui.DrawCanvases(painter);
    }

    /// <summary>
    /// Needs a live host, since the widgets are created in its world. The returned canvas is the
    /// root of the whole HUD, so switching off its object hides everything at once.
    /// </summary>
    private static Canvas BuildHud()
    {
        Canvas c = UIBuilder.Canvas("HUD");
        for (int i = 0; i < 20; i++)
        {
            // Ten buttons to a row: i = 13 lands at x = 20 + 3 * 120 = 380, y = 80 + 80 = 160.
            Button b = UIBuilder.Button(c.transform, "b" + i, "BUTTON " + i, new Vector2(0, 0), new Vector2(20 + (i % 10) * 120, 80 + (i / 10) * 80), new Vector2(110, 60));
            UIBuilder.Bind(b, Key.A + i);
            // Four bars to a row, stepping down from the anchor: i = 6 lands at x = 620, y = -60.
            Image bar = UIBuilder.Image(c.transform, "bar" + i, new Vector2(0, 1), new Vector2(20 + (i % 4) * 300, -20 - (i / 4) * 40), new Vector2(280, 24),
                new Color(0.9f, 0.2f, 0.2f), i % 2 == 0 ? UIBuilder.PillSprite : UIBuilder.CircleSprite);
            bar.type = ImageType.Filled;
            bar.fillMethod = i % 2 == 0 ? FillMethod.Horizontal : FillMethod.Radial360;
            // Runs from 0.2 to 0.96, so no bar is empty or full and each has a partial shape to
            // draw.
            bar.fillAmount = 0.2f + i * 0.04f;
            UIBuilder.Label(c.transform, "l" + i, "<color=#ffcc33>SCORE:</color> " + (i * 37), new Vector2(1, 0), new Vector2(-20, 20 + i * 28), new Vector2(360, 26), 22, TextAnchor.MiddleRight);
        }
        ScrollRect sr = UIBuilder.ScrollView(c.transform, "levels", new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(900, 180), true, false);
        for (int i = 0; i < 30; i++) UIBuilder.Button(sr.content!.transform, "level" + i, (i + 1).ToString(), Vector2.Zero, Vector2.Zero, new Vector2(160, 160));
        Text reward = UIBuilder.Label(c.transform, "reward", "0", new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(400, 80), 60);
        // The long duration keeps the text changing throughout the headless run, whose 3200 frames
        // of 1/60 s come to about 53 simulated seconds.
        Tween.Text(reward, "998", 1000f, true, ScrambleMode.Numerals, "000");
        return c;
    }

    private static void Windowed(Dictionary<string, object> result)
    {
        using var host = new DesktopHost(new DesktopHostOptions { Width = 1280, Height = 720, VSync = false, HighDpi = false, FixedFrameTime = 1f / 60f, Title = "Crowbot UI bench" });
        // With VSync off as well, a target of 0 lifts the frame cap; a cap would hide the HUD's
        // cost by giving both cases the same rate.
        Raylib.SetTargetFPS(0);
        Canvas hud = BuildHud();
        var with = new List<double>();
        var without = new List<double>();
        // Alternating the two cases spreads slow drift in the machine's speed over both, where
        // measuring one after the other would load it onto one.
        for (int round = 0; round < 5; round++)
        {
            hud.gameObject.SetActive(false);
            without.Add(Fps(host));
            hud.gameObject.SetActive(true);
            with.Add(Fps(host));
        }
        double a = Median(without), b = Median(with);
        result["windowed_fps_empty"] = Math.Round(a, 1);
        result["windowed_fps_hud"] = Math.Round(b, 1);
        // Rates do not subtract meaningfully, so both become frame times first: 2000 fps without
        // and 1000 with give 1.0 - 0.5 = 0.5 ms. Noise can make a small result negative.
        result["windowed_hud_ms"] = Math.Round(1000.0 / b - 1000.0 / a, 3);
    }

    private static double Fps(DesktopHost host)
    {
        // Ten untimed frames let the switch of the HUD settle before the clock starts.
        host.RunFrames(10);
        var sw = Stopwatch.StartNew();
        int n = 0;
        while (sw.Elapsed.TotalSeconds < 1.5)
        {
            host.RunFrames(1);
            n++;
        }
        // Divides by the time really elapsed, not 1.5, because the last frame runs past the limit.
        return n / sw.Elapsed.TotalSeconds;
    }

    private static double Median(List<double> v)
    {
        // Sorts the caller's list in place, and an empty list would throw; the five rounds make
        // index 2 the true middle.
        v.Sort();
        return v[v.Count / 2];
    }

    /// <summary>
    /// Draws nothing, so the headless time includes the canvas pass working out its calls but no
    /// rendering of them.
    /// </summary>
    private sealed class CountingPainter : IUiPainter
    {
        public long calls;
        public void FillRect(Rect rect, Color color) => calls++;
        public void FillRoundedRect(Rect rect, float radius, Color color) => calls++;
        public void StrokeRect(Rect rect, float radius, float thickness, Color color) => calls++;
        public void FillCircle(Vector2 center, float radius, Color color) => calls++;
        public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) => calls++;
        public void FillSector(Vector2 center, float radius, float startAngle, float sweep, Color color) => calls++;
        public void FillFan(ReadOnlySpan<Vector2> points, Color color) => calls++;
        public void DrawTexture(Texture2D texture, Rect dest, Rect source, Color tint) => calls++;
        public void DrawTextureFan(Texture2D texture, ReadOnlySpan<Vector2> points, Rect dest, Rect source, Color tint) => calls++;
        public void DrawText(ReadOnlySpan<char> text, Vector2 position, float pixelSize, float spacing, Color color) => calls++;
        public void PushClip(Rect rect) => calls++;
        public void PopClip() => calls++;
    }
}
