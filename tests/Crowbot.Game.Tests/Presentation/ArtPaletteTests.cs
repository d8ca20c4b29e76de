/*
 * Checks the colours and materials that EnvironmentPalettes and RobotMaterials hand out, by
 * calling their static lookups and comparing what comes back. Two helpers turn colours into
 * numbers, so that "looks different" becomes a minimum distance and "near white" a minimum
 * brightness. Lookups return shared objects, hence the identity checks, while a sky is created
 * anew on request. The log counts depend on how long a HeadlessHost lives, and applying an
 * environment changes scene-wide RenderSettings that have to be reset afterwards.
 */
using Crowbot.Game.Art;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Game.Tests.Presentation;

public class ArtPaletteTests
{
    /// <summary>
    /// Straight-line distance in RGB, with alpha left out. For channels from 0 to 1 it runs from 0
    /// to about 1.73 (black to white).
    /// </summary>
    private static float Distance(Color a, Color b) =>
        MathF.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));

    /// <summary>
    /// The weights add up to 1, so white scores 1, pure green 0.59 and pure blue only 0.11.
    /// </summary>
    private static float Brightness(Color c) => 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;

    [Fact]
    public void Each_environment_has_every_surface_and_a_wall_for_each_city_palette()
    {
        for (int i = 0; i < EnvironmentPalettes.Count; i++)
        {
            EnvironmentMaterials env = EnvironmentPalettes.Get(i);
            foreach (Material m in env.All())
            {
                Assert.NotNull(m);
            }
            // The city plan gives buildings palettes 0 to 5.
            Assert.True(env.Walls.Length >= 6);
            Assert.NotEmpty(env.Roofs);
            Assert.Same(env.Walls[1], env.Wall(1));
            // Wall indices wrap: one past the end comes back to the first wall, just as roof index
            // -1 comes round to the last roof.
            Assert.Same(env.Wall(0), env.Wall(env.Walls.Length));
            Assert.Same(env.Roof(-1), env.Roofs[^1]);
            Assert.Same(env, EnvironmentPalettes.Get(i));
        }
    }

    [Fact]
    public void The_three_cities_look_clearly_different()
    {
        EnvironmentMaterials summer = EnvironmentPalettes.Get(EnvironmentPalettes.Summer);
        EnvironmentMaterials desert = EnvironmentPalettes.Get(EnvironmentPalettes.Desert);
        EnvironmentMaterials snow = EnvironmentPalettes.Get(EnvironmentPalettes.Snow);

        // The ground sets the mood: green in summer, sandy (red over blue) in the desert, near white in snow.
        Assert.True(summer.Ground.color.g > summer.Ground.color.r && summer.Ground.color.g > summer.Ground.color.b);
        Assert.True(desert.Ground.color.r > desert.Ground.color.b + 0.2f);
        Assert.True(Brightness(snow.Ground.color) > 0.9f);
        EnvironmentMaterials[] all = { summer, desert, snow };
        for (int i = 0; i < all.Length; i++)
        {
            // Starting at i + 1 compares each pair once: summer-desert, summer-snow and
            // desert-snow.
            for (int j = i + 1; j < all.Length; j++)
            {
                Assert.True(Distance(all[i].Ground.color, all[j].Ground.color) > 0.3f);
                Assert.True(Distance(all[i].HorizonTint, all[j].HorizonTint) > 0.1f);
                Assert.NotSame(all[i].Road, all[j].Road);
            }
        }
    }

    [Fact]
    public void An_unknown_environment_gives_the_summer_city_and_one_log_line()
    {
        using var log = new LogCapture();
        using (new HeadlessHost())
        {
            // The first bad index is the one named in the log. The later -1 and 7 stay silent, so
            // the limit is one line per host, not one per index.
            EnvironmentMaterials fallback = EnvironmentPalettes.Get(7);
            EnvironmentPalettes.Get(-1);
            EnvironmentPalettes.Get(7);
            Assert.Same(EnvironmentPalettes.Get(EnvironmentPalettes.Summer), fallback);
            Assert.Same(fallback, EnvironmentPalettes.Get(-1));
            Assert.Equal(1, log.Count("EnvironmentPalettes"));
            Assert.Equal(1, log.Count("there is no environment 7; showing the summer city"));
        }
        // A new run of the game says it again, once.
        using (new HeadlessHost())
        {
            EnvironmentPalettes.Get(12);
            EnvironmentPalettes.Get(12);
        }
        // The capture outlives both hosts, so this count is cumulative: one line from each run.
        Assert.Equal(2, log.Count("EnvironmentPalettes"));
    }

    [Fact]
    public void A_sky_is_made_fresh_in_the_environment_colours()
    {
        EnvironmentMaterials desert = EnvironmentPalettes.Get(EnvironmentPalettes.Desert);
        Material a = desert.CreateSky(), b = desert.CreateSky();
        Assert.NotSame(a, b);
        Assert.Equal(ShaderKind.Skybox, a.shader);
        Assert.Equal(desert.SkyTint, a.GetColor(Material.SkyTintProperty));
        Assert.Equal(desert.HorizonTint, a.GetColor(Material.GroundColorProperty));
        // ApplyToScene writes static render settings. The reset sits in finally so that it runs
        // even when an assertion throws; otherwise later tests would inherit the desert fog and
        // sky.
        try
        {
            desert.ApplyToScene();
            Assert.Equal(desert.FogColor, RenderSettings.fogColor);
            Assert.True(RenderSettings.fog);
            Assert.Equal(desert.SkyTint, RenderSettings.skybox!.GetColor(Material.SkyTintProperty));
        }
        finally
        {
            RenderSettings.Reset();
        }
    }

    [Fact]
    public void Every_robot_has_its_own_paint_in_slot_order()
    {
        Assert.True(RobotMaterials.Count >= 4);
        MaterialData[] data = RobotMaterials.MaterialDataForAll();
        Assert.Equal(RobotMaterials.Count, data.Length);
        for (int i = 0; i < RobotMaterials.Count; i++)
        {
            RobotMaterialSet set = RobotMaterials.Get(i);
            // Position carries the meaning in mats, so adding or moving a part has to keep this
            // exact order.
            Assert.Equal(new[] { set.Body, set.Trim, set.Comb, set.Beak, set.Eyes, set.Joints }, data[i].mats);
            Assert.NotEqual(Color.clear, set.Eyes.GetColor(Material.EmissionProperty));
            for (int j = i + 1; j < RobotMaterials.Count; j++)
            {
                // Only body colours are held apart; two robots may share a trim or beak colour.
                Assert.True(Distance(set.Body.color, RobotMaterials.Get(j).Body.color) > 0.15f,
                    $"{set.Name} and {RobotMaterials.Get(j).Name} have near-identical bodies");
            }
        }
        // Index 99 gives the same set object as index 0 instead of throwing.
        Assert.Same(RobotMaterials.Get(0), RobotMaterials.Get(99));
    }
}
