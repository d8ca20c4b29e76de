using Crowbot.Game.Art;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Game.Tests.Presentation;

/// <summary>
/// The day and the environments as they are drawn: one window, the showcase corner of the city rendered at
/// four times of day and in the three environments. Set CROWBOT_SHOTS to a folder to keep the pictures.
/// </summary>
[Collection(WindowCollection.Name)]
public class PresentationWindowTests
{
    private const int W = 640, H = 360;

    private static readonly string ShotFolder =
        Environment.GetEnvironmentVariable("CROWBOT_SHOTS") is { Length: > 0 } dir
            ? dir
            : Path.Combine(Path.GetTempPath(), "crowbot-presentation-shots");

    private static ScreenCapture Shoot(DesktopHost host, EnvironmentMaterials env, int robot, float share, string name)
    {
        // A fresh scene per picture: the scene load clears the last one and its sky.
        string scene = "presentation showcase " + name;
        SceneManager.RegisterScene(scene, _ =>
        {
            ShowcaseScene.Build(env, robot);
            DayNightCycle cycle = DayNightPresets.Build(env, startShare: share);
            cycle.pause = true;
        });
        host.LoadScene(scene);
        host.RunFrames(2);
        return WindowFrames.Shot(host, ShotFolder, name);
    }

    private static Color Mean(ScreenCapture shot, int y0, int y1)
    {
        float r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = y0; y < y1; y += 2)
        {
            for (int x = 0; x < shot.width; x += 2)
            {
                Color c = shot.GetPixel(x, y);
                r += c.r;
                g += c.g;
                b += c.b;
                n++;
            }
        }
        return new Color(r / n, g / n, b / n);
    }

    private static float Brightness(Color c) => 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;

    private static bool IsGrass(Color c) => c.g > c.r + 0.05f && c.g > c.b + 0.1f;

    private static bool IsSand(Color c) => c.r > c.g && c.g > c.b && c.r - c.b > 0.25f && c.r > 0.55f;

    private static bool IsSnow(Color c) => Brightness(c) > 0.78f && MathF.Max(c.r, MathF.Max(c.g, c.b)) - MathF.Min(c.r, MathF.Min(c.g, c.b)) < 0.12f;

    private static int Count(ScreenCapture shot, Func<Color, bool> kind)
    {
        int n = 0;
        for (int y = 0; y < shot.height; y += 2)
        {
            for (int x = 0; x < shot.width; x += 2)
            {
                if (kind(shot.GetPixel(x, y)))
                {
                    n++;
                }
            }
        }
        return n;
    }

    [WindowFact]
    public void Dawn_noon_dusk_and_night_read_apart_and_the_three_cities_look_different()
    {
        var host = GameWindow.Acquire(W, H);
        EnvironmentMaterials summer = EnvironmentPalettes.Get(EnvironmentPalettes.Summer);

        ScreenCapture dawn = Shoot(host, summer, 0, 0.29f, "summer-dawn");
        ScreenCapture noon = Shoot(host, summer, 0, 0.5f, "summer-noon");
        ScreenCapture dusk = Shoot(host, summer, 0, 0.71f, "summer-dusk");
        ScreenCapture night = Shoot(host, summer, 0, 0.02f, "summer-night");

        // The lower two thirds are the street and buildings, the top band is mostly sky.
        float noonLight = Brightness(Mean(noon, H / 3, H));
        float nightLight = Brightness(Mean(night, H / 3, H));
        float dawnLight = Brightness(Mean(dawn, H / 3, H));
        float duskLight = Brightness(Mean(dusk, H / 3, H));
        Assert.True(noonLight > nightLight * 2.5f, $"noon {noonLight} vs night {nightLight}");
        Assert.True(dawnLight > nightLight && dawnLight < noonLight, $"dawn {dawnLight}");
        Assert.True(duskLight > nightLight && duskLight < noonLight, $"dusk {duskLight}");
        // Sunrise and sunset are warm in the sky, noon is blue.
        Color dawnSky = Mean(dawn, 0, H / 6), noonSky = Mean(noon, 0, H / 6), duskSky = Mean(dusk, 0, H / 6);
        Assert.True(noonSky.b > noonSky.r, $"noon sky {noonSky}");
        Assert.True(dawnSky.r / MathF.Max(dawnSky.b, 0.01f) > noonSky.r / noonSky.b, $"dawn sky {dawnSky}");
        Assert.True(duskSky.r / MathF.Max(duskSky.b, 0.01f) > noonSky.r / noonSky.b, $"dusk sky {duskSky}");

        ScreenCapture[] cities =
        {
            Shoot(host, summer, 1, 0.42f, "env-summer"),
            Shoot(host, EnvironmentPalettes.Get(EnvironmentPalettes.Desert), 2, 0.42f, "env-desert"),
            Shoot(host, EnvironmentPalettes.Get(EnvironmentPalettes.Snow), 3, 0.42f, "env-snow"),
        };
        // Each city is told by its own kind of pixel: grass green, sand, snow white.
        int[] green = Array.ConvertAll(cities, c => Count(c, IsGrass));
        int[] sand = Array.ConvertAll(cities, c => Count(c, IsSand));
        int[] snow = Array.ConvertAll(cities, c => Count(c, IsSnow));
        string counts = $"green {string.Join("/", green)}, sand {string.Join("/", sand)}, snow {string.Join("/", snow)}";
        Assert.True(green[0] > 2 * green[1] && green[0] > 2 * green[2], counts);
        // Summer has ochre and cream walls too, so sand is told apart by a smaller margin.
        Assert.True(sand[1] > 1.4f * sand[0] && sand[1] > 2 * sand[2], counts);
        Assert.True(snow[2] > 2 * snow[0] && snow[2] > 2 * snow[1], counts);
    }
}
