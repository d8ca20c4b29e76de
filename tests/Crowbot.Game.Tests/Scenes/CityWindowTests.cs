/*
 * Draws the preview city in a real window and judges the result by the pixels and the draw call
 * count. Each test opens the scene through Open, places the fly camera, and calls Capture to step
 * a few frames and read the picture back. The checks compare colours within broad limits, not
 * against stored images. The window is shared between loads, so a later Open replaces the city and
 * camera that an earlier one returned.
 */
using System.Numerics;
using Crowbot.Game.City;
using Crowbot.Game.City.Plan;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Game.Tests.Scenes;

/// <summary>The city drawn for real. Set CROWBOT_SHOTS to a folder to keep the frames as PNG files.</summary>
[Collection(WindowCollection.Name)]
public class CityWindowTests
{
    /// <summary>
    /// Single throws unless exactly one city and one fly camera exist, so a scene left over from an
    /// earlier load would show up here.
    /// </summary>
    private static (DesktopHost Host, CityWorld City, CityFlyCamera Fly) Open(int environment = 0, bool night = false)
    {
        DesktopHost host = CityWindow.Load(environment, night);
        return (host, GameObject.FindObjectsOfType<CityWorld>().Single(), GameObject.FindObjectsOfType<CityFlyCamera>().Single());
    }

    private static ScreenCapture Capture(DesktopHost host, string name)
    {
        // The camera has just been moved, so frames must run before the capture for the picture to
        // show the new view.
        host.RunFrames(3);
        ScreenCapture shot = WindowFrames.Capture(host);
        string? folder = Environment.GetEnvironmentVariable("CROWBOT_SHOTS");
        if (!string.IsNullOrEmpty(folder)) shot.Save(Path.Combine(folder, "test-" + name + ".png"));
        return shot;
    }

    private static void Overview(CityWorld city, CityFlyCamera fly)
    {
        Vector3 c = city.layout.Bounds.Center(0f);
        // Placed high outside one corner and aimed slightly below the centre, which leaves a strip
        // of sky at the top of the frame for the sky check.
        fly.Place(c + new Vector3(-250f, 210f, -300f), c + new Vector3(0f, -20f, 20f));
    }

    private static void Street(CityFlyCamera fly)
    {
        // Stands 4 units to the side of a street line at about eye height and looks along +Z,
        // slightly upwards, so road, sky and both building fronts are in the frame.
        float x = CityLayout.StreetLine(2) + 4f, z = CityLayout.StreetLine(1) - 25f;
        fly.Place(new Vector3(x, 1.8f, z), new Vector3(x - 1f, 5f, z + 60f));
    }

    private static float Brightness(ScreenCapture s)
    {
        double sum = 0;
        for (int y = 0; y < s.height; y += 2)
            for (int x = 0; x < s.width; x += 2)
            {
                Color c = s.GetPixel(x, y);
                sum += (c.r + c.g + c.b) / 3f;
            }
        // Only every second pixel in each direction is read, so the divisor is a quarter of the
        // pixels: 320 by 180, or 57600, for a frame of 640 by 360. The count is exact only for
        // even sizes.
        return (float)(sum / ((s.height / 2) * (s.width / 2)));
    }

    [WindowFact]
    public void The_whole_city_in_view_takes_under_three_hundred_draw_calls_under_a_blue_sky()
    {
        var (host, city, fly) = Open();
        Overview(city, fly);
        ScreenCapture shot = Capture(host, "overview");
        int calls = host.Renderer.drawCallCount;
        // The lower bound catches a frame in which hardly anything was drawn, which would
        // otherwise pass as cheap.
        Assert.InRange(calls, 20, 299);

        Color sky = shot.GetPixel(shot.width / 2, 4);
        Assert.True(sky.b > sky.r + 0.05f, $"the top of the frame should be sky, got {sky}");
        // The city below is full of different colours, not one flat plane.
        var colours = new HashSet<int>();
        for (int y = shot.height / 2; y < shot.height; y += 3)
            for (int x = 0; x < shot.width; x += 3)
            {
                Color c = shot.GetPixel(x, y);
                // Each channel is cut to 5 bits and packed into one integer, so tiny shading
                // differences fall together. Pure red, for example, becomes 31 shifted left by 10,
                // or 31744.
                colours.Add(((int)(c.r * 31) << 10) | ((int)(c.g * 31) << 5) | (int)(c.b * 31));
            }
        Assert.True(colours.Count > 60, $"only {colours.Count} colours in the city");
    }

    [WindowFact]
    public void At_street_level_the_road_lies_ahead_and_buildings_rise_on_both_sides()
    {
        var (host, _, fly) = Open();
        Street(fly);
        ScreenCapture shot = Capture(host, "street");
        Color road = shot.GetPixel(shot.width / 2 - 40, shot.height - 30);
        // Asphalt is taken to be nearly grey, with the three channels close together, and neither
        // black nor bright.
        Assert.True(MathF.Abs(road.r - road.g) < 0.08f && MathF.Abs(road.g - road.b) < 0.1f && road.g < 0.5f && road.g > 0.1f, $"road {road}");
        // Above the middle of the street is sky; at the same heights the sides show buildings, not that sky.
        int differ = 0, samples = 0;
        for (int y = shot.height / 8; y < shot.height / 2; y += 8)
        {
            Color sky = shot.GetPixel(shot.width / 2, y);
            // Only rows in the top quarter must be blue. Lower rows may meet haze or distant
            // buildings, and there the pixel serves just as the reference for the two sides.
            Assert.True(y > shot.height / 4 || sky.b > sky.r + 0.1f, $"sky above the street at row {y}, got {sky}");
            foreach (int x in new[] { shot.width / 10, shot.width - shot.width / 10 })
            {
                Color c = shot.GetPixel(x, y);
                samples++;
                if (MathF.Abs(c.r - sky.r) + MathF.Abs(c.g - sky.g) + MathF.Abs(c.b - sky.b) > 0.15f) differ++;
            }
        }
        // Three quarters of the samples must differ, written without division. At 360 rows there
        // are 17 rows with 2 samples each, so at least 26 of 34 are needed.
        Assert.True(differ * 4 >= samples * 3, $"only {differ} of {samples} side samples are buildings");
    }

    [WindowFact]
    public void The_river_shows_blue_water_between_its_banks()
    {
        var (host, city, fly) = Open();
        RectXZ river = CityShapes.River(city.layout);
        float z = (river.MinZ + river.MaxZ) * 0.5f, x = CityLayout.BlockArea(3, city.layout.RiverRow).Center().X;
        // The eye is half a unit off the target in Z, so the view is not exactly vertical;
        // straight down would be parallel to the up axis and leave the heading undefined.
        fly.Place(new Vector3(x, 40f, z - 0.5f), new Vector3(x, 0f, z));
        ScreenCapture shot = Capture(host, "river");
        Color water = shot.GetPixel(shot.width / 2, shot.height / 2);
        Assert.True(water.b > water.r + 0.15f && water.b > water.g, $"water {water}");
    }

    [WindowFact]
    public void At_night_the_city_is_dark_but_lamps_and_windows_still_glow()
    {
        var (host, _, fly) = Open();
        Street(fly);
        // The day value must be measured before the second Open, which loads the night scene into
        // the same window.
        float day = Brightness(Capture(host, "street-day"));
        (host, _, fly) = Open(night: true);
        Street(fly);
        ScreenCapture night = Capture(host, "street-night");
        Assert.True(Brightness(night) < day * 0.5f, $"night {Brightness(night)} against day {day}");
        int glowing = 0;
        for (int y = 0; y < night.height; y++)
            for (int x = 0; x < night.width; x++)
            {
                Color c = night.GetPixel(x, y);
                // The brightest channel decides, not the average, so a strongly coloured light
                // counts as glowing as well as a white one.
                if (MathF.Max(c.r, MathF.Max(c.g, c.b)) > 0.45f) glowing++;
            }
        Assert.True(glowing > 30, $"{glowing} glowing pixels");
    }

    [WindowFact]
    public void Every_environment_draws_its_own_city()
    {
        var means = new List<Color>();
        for (int env = 0; env < 3; env++)
        {
            var (host, _, fly) = Open(env);
            Street(fly);
            ScreenCapture s = Capture(host, "street-env" + env);
            Color pave = s.GetPixel(s.width - 60, s.height - 40);
            means.Add(pave);
        }
        // Inequality does not carry over from pair to pair, so the first and last environments
        // need their own comparison.
        Assert.NotEqual(means[0], means[1]);
        Assert.NotEqual(means[1], means[2]);
        Assert.NotEqual(means[0], means[2]);
    }
}
