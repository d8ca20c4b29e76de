using Crowbot.Game.Tests.Presentation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Game.Tests.Actors;

/// <summary>
/// The actors as they are drawn: each showcase subject rendered in a real window, checked to fill a fair share
/// of the picture with colours that are neither the lot nor the sky. Set CROWBOT_SHOTS to a folder to keep them.
/// </summary>
[Collection(WindowCollection.Name)]
public class ActorsWindowTests
{
    private const int W = 960, H = 540;

    private static readonly string ShotFolder =
        Environment.GetEnvironmentVariable("CROWBOT_SHOTS") is { Length: > 0 } dir ? dir : Path.Combine(Path.GetTempPath(), "crowbot-actors-shots");

    [WindowFact]
    public void Every_actor_shows_up_lit_and_coloured_in_a_window()
    {
        Directory.CreateDirectory(ShotFolder);
        var host = GameWindow.Acquire(W, H);
        var empty = new List<string>();
        foreach (string subject in ActorsShowcase.Subjects)
        {
            string scene = "actors showcase " + subject;
            SceneManager.RegisterScene(scene, _ => ActorsShowcase.Build(subject));
            host.LoadScene(scene);
            host.RunFrames(subject is "people" or "enemies" ? 40 : 4);
            ScreenCapture shot = WindowFrames.Shot(host, ShotFolder, subject);

            // The lot and the sky are smooth gradients; a model breaks them up with edges and shading. Count the
            // centre pixels that differ clearly from their neighbour a few pixels to the right.
            int busy = 0, total = 0;
            for (int y = shot.height / 4; y < shot.height * 3 / 4; y += 3)
            {
                for (int x = shot.width / 4; x < shot.width * 3 / 4; x += 3)
                {
                    Color a = shot.GetPixel(x, y), b = shot.GetPixel(x + 3, y);
                    if (MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) > 0.12f) busy++;
                    total++;
                }
            }
            if (busy <= total / 50) empty.Add($"{subject}: only {busy} of {total} centre pixels show detail");
        }
        Assert.Empty(empty);
    }
}
