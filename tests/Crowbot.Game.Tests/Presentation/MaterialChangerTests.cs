/*
 * Checks that EnvChanger and MaterialChanger replace a renderer's materials with the list at the
 * selected index, and keep the scene's own material when that list is empty or the index is out of
 * range. Select writes the static choice, Dressed builds and shows an object with the matching
 * changer, and a frame is run before the renderer is read. The choice has to be made before the
 * object is shown, because later changes are ignored.
 */
using Crowbot.Game.Art;
using Crowbot.Game.Frontend;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Game.Tests.Presentation;

/// <summary>The environment and robot changers share their rule; each case runs for both.</summary>
public class MaterialChangerTests : IDisposable
{
    private readonly HeadlessHost _host = new(1f / 60f);
    /// <summary>
    /// The material each object starts with; finding it still in place shows that a changer
    /// replaced nothing.
    /// </summary>
    private readonly Material _scene = new(ShaderKind.Lit, Color.gray) { name = "scene" };

    /// <summary>
    /// Both selections are static, so they go back to 0 to keep one test's choice out of the next.
    /// </summary>
    public void Dispose()
    {
        EnvSelection.envNo = 0;
        CharacterSelection.characerNo = 0;
        _host.Dispose();
    }

    /// <summary>
    /// True runs a case with the environment changer, false with the robot changer.
    /// </summary>
    public static TheoryData<bool> BothChangers() => new() { true, false };

    private static Material[] Set(string name, int count)
    {
        var mats = new Material[count];
        for (int i = 0; i < count; i++)
        {
            mats[i] = new Material(ShaderKind.Lit, Color.white) { name = name + " " + i };
        }
        return mats;
    }

    // An object with one scene material and a changer over the given per-index material lists.
    private MeshRenderer Dressed(bool environment, params Material[][] perIndex)
    {
        var go = new GameObject("thing");
        // The object stays hidden until its mesh, material and changer data are set, so the
        // changer does not start without its lists.
        go.SetActive(false);
        go.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Cube();
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = _scene;
        if (environment)
        {
            go.AddComponent<EnvChanger>().data = Array.ConvertAll(perIndex, m => new EnvData { mats = m });
        }
        else
        {
            go.AddComponent<MaterialChanger>().mats = Array.ConvertAll(perIndex, m => new MaterialData { mats = m });
        }
        go.SetActive(true);
        return r;
    }

    private static void Select(bool environment, int index)
    {
        if (environment)
        {
            EnvSelection.envNo = index;
        }
        else
        {
            CharacterSelection.characerNo = index;
        }
    }

    [Theory]
    [MemberData(nameof(BothChangers))]
    public void Index_one_shows_exactly_the_materials_of_entry_one_in_order(bool environment)
    {
        // The lists differ in length, and entry one has three materials against the scene's one,
        // so the renderer's whole array must be replaced, not just its first slot.
        Material[] zero = Set("zero", 1), one = Set("one", 3), two = Set("two", 2);
        Select(environment, 1);
        MeshRenderer r = Dressed(environment, zero, one, two);
        _host.RunFrames(1);
        Assert.Equal(one, r.sharedMaterials);
    }

    [Theory]
    [MemberData(nameof(BothChangers))]
    public void An_empty_list_keeps_the_scene_materials(bool environment)
    {
        Select(environment, 1);
        // Index 1 is valid here but its list is empty, which must not strip the renderer bare.
        MeshRenderer r = Dressed(environment, Set("zero", 1), Array.Empty<Material>());
        _host.RunFrames(1);
        Assert.Equal(new[] { _scene }, r.sharedMaterials);
    }

    [Theory]
    [MemberData(nameof(BothChangers))]
    public void An_index_outside_the_data_keeps_the_scene_materials_with_one_log_line(bool environment)
    {
        using var log = new LogCapture();
        // With two entries the valid indexes are 0 and 1, so 5 is out of range. Three frames are
        // run to show that the message is not repeated.
        Select(environment, 5);
        MeshRenderer r = Dressed(environment, Set("zero", 1), Set("one", 1));
        _host.RunFrames(3);
        Assert.Equal(new[] { _scene }, r.sharedMaterials);
        Assert.Equal(1, log.Count("keeping the scene's"));
    }

    [Theory]
    [MemberData(nameof(BothChangers))]
    public void A_choice_made_after_the_level_started_changes_nothing(bool environment)
    {
        Material[] zero = Set("zero", 1), one = Set("one", 1);
        Select(environment, 0);
        MeshRenderer r = Dressed(environment, zero, one);
        _host.RunFrames(1);
        // Entry zero is already applied by now; three more frames must not pick up the new choice.
        Select(environment, 1);
        _host.RunFrames(3);
        Assert.Equal(zero, r.sharedMaterials);
    }

    [Fact]
    public void The_palette_data_gives_every_environment_its_own_look()
    {
        // The callback picks which materials of an environment go on this object and in what
        // order. One entry per environment is expected, so the Snow index must select snow's
        // ground and road, in that order.
        EnvData[] data = EnvironmentPalettes.EnvDataFor(env => new[] { env.Ground, env.Road });
        Assert.Equal(EnvironmentPalettes.Count, data.Length);
        EnvSelection.envNo = EnvironmentPalettes.Snow;
        var go = new GameObject("street");
        go.SetActive(false);
        go.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Cube();
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        go.AddComponent<EnvChanger>().data = data;
        go.SetActive(true);
        _host.RunFrames(1);
        EnvironmentMaterials snow = EnvironmentPalettes.Get(EnvironmentPalettes.Snow);
        Assert.Equal(new[] { snow.Ground, snow.Road }, r.sharedMaterials);
    }
}
