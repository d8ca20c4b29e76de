/*
 * Sets up the world that the tween tests share in form but not in state: every test makes its own
 * fixture and disposes it, which disposes the host.
 */
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Tweens;
using Crowbot.Platform.UI;

namespace Crowbot.Platform.Tests.Tweens;

/// <summary>A headless host at 60 frames a second with a canvas holding a full-screen fade image and a label.</summary>
public sealed class TweenFixture : IDisposable
{
    public TweenFixture()
    {
        // The host comes first, because the tween system is taken from its world.
        Host = new HeadlessHost(frameTime: 1f / 60f);
        Canvas = UIBuilder.Canvas("HUD");
        Fade = UIBuilder.Panel(Canvas.transform, "fade", Color.black.WithAlpha(0f));
        Label = UIBuilder.Label(Canvas.transform, "reward", "0", 40);
        Tweens = Host.World.GetSystem<TweenSystem>();
        // A fixed seed makes scrambled text the same on each run.
        Tweens.SeedScramble(7);
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public Image Fade { get; }
    public Text Label { get; }
    public TweenSystem Tweens { get; }

    /// <summary>
    /// Rounds to whole frames, so 0.25 s is 15 frames and a product just below a whole number does
    /// not lose one.
    /// </summary>
    public void Seconds(float s) => Host.RunFrames((int)MathF.Round(s * 60f));

    public void Dispose() => Host.Dispose();
}
