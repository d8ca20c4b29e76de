/*
 * Runs the city preview scene in a headless host and checks its day and night lighting, its moving
 * camera and its allocations per frame. Each test calls Load, which sets the scene's static
 * options, loads it into a new host and steps two frames. The tests then read what the scene left
 * behind, partly through globals such as RenderSettings and Camera.main. Each test disposes its
 * host when it ends.
 */
using System.Numerics;
using Crowbot.Game.City;
using Crowbot.Game.Scenes;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Game.Tests.Scenes;

public class CityPreviewSceneTests
{
    private static HeadlessHost Load(bool night, int environment = 0)
    {
        CityPreviewScene.Register();
        CityPreviewScene.night = night;
        CityPreviewScene.environment = environment;
        var host = new HeadlessHost();
        host.LoadScene(CityPreviewScene.Name);
        host.RunFrames(2);
        // The options are static and would outlive this host, so they go back to day and
        // environment 0 once the scene is built. Without this a night load would carry over into
        // later loads that do not set them.
        CityPreviewScene.night = false;
        CityPreviewScene.environment = 0;
        return host;
    }

    [Fact]
    public void The_preview_shows_the_city_under_a_sun_with_a_sky_and_a_camera_flying_round_it()
    {
        using HeadlessHost host = Load(night: false);
        Assert.True(SceneManager.Exists(CityPreviewScene.Name));
        CityWorld city = Assert.Single(GameObject.FindObjectsOfType<CityWorld>());
        Assert.NotNull(RenderSettings.skybox);
        Assert.True(RenderSettings.fog);
        Assert.NotNull(RenderSettings.sun);
        Assert.Equal(LightType.Directional, RenderSettings.sun!.type);
        Assert.True(RenderSettings.sun.intensity > 0.5f);
        Assert.Equal(0f, city.streetLightLevel);

        Camera cam = Camera.main!;
        Assert.NotNull(cam.GetComponent<CityFlyCamera>());
        Vector3 centre = city.layout.Bounds.Center(0f);
        Vector3 before = cam.transform.position;
        host.RunSeconds(2f);
        Vector3 after = cam.transform.position;
        Assert.True(Vector3.Distance(before, after) > 5f, "the camera flies");
        // For unit vectors the dot product is the cosine of the angle between them, so 0.999
        // allows about 2.6 degrees off the centre.
        Assert.True(Vector3.Dot(cam.transform.forward, Vector3.Normalize(centre - after)) > 0.999f, "and keeps the city centre in view");
        Assert.True(World.Current.GetSystem<RenderSystem>().visibleRendererCount > 100);
    }

    [Fact]
    public void At_night_the_lamps_are_lit_and_the_sun_is_down()
    {
        using HeadlessHost host = Load(night: true);
        CityWorld city = Assert.Single(GameObject.FindObjectsOfType<CityWorld>());
        Assert.True(city.streetLightLevel > 0.5f);
        Assert.True(RenderSettings.sun!.intensity < 0.15f);
        // The clock is held: an hour later it is still night.
        host.RunSeconds(2f);
        Assert.True(city.streetLightLevel > 0.5f);
    }

    [Fact]
    public void A_placed_camera_stays_where_it_was_put()
    {
        using HeadlessHost host = Load(night: false);
        CityFlyCamera fly = Camera.main!.GetComponent<CityFlyCamera>()!;
        // The target lies 40 units ahead on Z at the same height, so the expected forward is
        // exactly UnitZ.
        fly.Place(new Vector3(10f, 2f, 10f), new Vector3(10f, 2f, 50f));
        host.RunSeconds(1f);
        Assert.Equal(new Vector3(10f, 2f, 10f), fly.transform.position);
        Assert.True(Vector3.Dot(fly.transform.forward, Vector3.UnitZ) > 0.999f);
    }

    [Fact]
    public void Flying_over_the_city_allocates_nothing_per_frame()
    {
        using HeadlessHost host = Load(night: true);
        // The physics world grows its buffers once in its first seconds with this many static shapes.
        host.RunFrames(300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        // The counter covers the calling thread only. The difference is taken before the assertion
        // formats its message, so that string is not counted.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} bytes allocated over 300 frames");
    }
}
