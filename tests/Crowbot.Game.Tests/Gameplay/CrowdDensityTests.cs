using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Traffic;
using Crowbot.Platform.Storage;
using Xunit;

namespace Crowbot.Game.Tests.Gameplay;

/// <summary>The crowd setting in the real scene: Normal, High and Very high multiply the people and the traffic, at the level's start and at once when changed.</summary>
public class CrowdDensityTests : GameTestBase
{
    public CrowdDensityTests()
    {
        UseScratchSettings();
    }

    private static TrafficController Traffic => GameObject.FindObjectsOfType<TrafficController>().Single();

    private void FreeMode(int density)
    {
        Settings.Current!.CrowdDensity = density;
        ModeSelection.modeNumber = 1;
        Host.LoadScene(GameplayScene.Name);
        Host.RunFrames(3);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 3)]
    [InlineData(2, 10)]
    public void The_setting_multiplies_the_people_and_the_traffic_from_the_start(int density, int times)
    {
        FreeMode(density);
        Assert.Equal(GameplayScene.Population * times, AIContoller.manager!.maxHumans);
        Assert.Equal(GameplayScene.TrafficCars * times, Traffic.maxCars);
        Assert.Equal(2f * times, Traffic.spawnPerSecond, 3);
        // The spawners rest shorter and place people closer, so that many fit in the same streets.
        Assert.All(GameObject.FindObjectsOfType<CreateAI>(), s =>
        {
            Assert.Equal(2f / times, s.InstantiateTime, 3);
            Assert.Equal(25f / MathF.Sqrt(times), s.crowdingRadius, 3);
        });
    }

    [Fact]
    public void Changing_it_in_play_applies_at_once_and_going_back_restores_the_scene_as_built()
    {
        FreeMode(0);
        var menu = new GameObject("Menu").AddComponent<VideoSettingMenu>();
        menu.SetCrowd(2);
        Assert.Equal(2, Settings.Current!.CrowdDensity);
        Assert.Equal(GameplayScene.TrafficCars * 10, Traffic.maxCars);
        Assert.Equal(GameplayScene.Population * 10, AIContoller.manager!.maxHumans);
        menu.SetCrowd(0);
        Assert.Equal(GameplayScene.TrafficCars, Traffic.maxCars);
        Assert.Equal(GameplayScene.Population, AIContoller.manager!.maxHumans);
        Assert.All(GameObject.FindObjectsOfType<CreateAI>(), s => Assert.Equal(25f, s.crowdingRadius, 3));
        // Saved: a new run reads it back; nonsense is held to the densities offered.
        menu.SetCrowd(7);
        Assert.Equal(2, Settings.Load(SettingsFolder).CrowdDensity);
    }

    [Fact]
    public void At_very_high_the_traffic_really_fills_up_to_its_budget()
    {
        FreeMode(2);
        Keys.Tap(Crowbot.Platform.Input.Key.Enter);
        Host.RunSeconds(25f);
        Assert.True(Traffic.vehicleCount > GameplayScene.TrafficCars * 5, $"{Traffic.vehicleCount} cars of {Traffic.maxCars}");
    }

    private Crowbot.Platform.Input.ScriptedInputBackend Keys => Host.World.GetSystem<Crowbot.Platform.Input.InputSystem>().Scripted;
}
