using Crowbot.Game.City;
using Crowbot.Game.City.Plan;
using Crowbot.Platform.Hosting;

namespace Crowbot.Game.Tests.Scenes;

/// <summary>The Gameplay-size city built once on a headless host and shared by the tests of one class.</summary>
public sealed class CityFixture : IDisposable
{
    public CityFixture()
    {
        Host = new HeadlessHost();
        Layout = CityGenerator.Generate();
        City = Host.Build(() => CityWorldBuilder.Build(Layout, 0));
        Host.RunFrames(1);
    }

    public HeadlessHost Host { get; }

    public CityLayout Layout { get; }

    public CityWorld City { get; }

    /// <summary>Makes this fixture's world the current one (queries go to the current world).</summary>
    public CityFixture Use()
    {
        Host.RunFrames(0);
        return this;
    }

    public void Dispose() => Host.Dispose();
}
