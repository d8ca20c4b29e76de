using Crowbot.Game.Presentation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Art;

/// <summary>
/// The paint jobs of the garage's robots, by robot index. Robot 0 is the one every player starts with.
/// <code>
/// changer.mats = RobotMaterials.MaterialDataForAll();
/// </code>
/// </summary>
public static class RobotMaterials
{
    private static readonly (string name, string body, string trim, string comb, string beak, string eyes, string joints)[] Paint =
    {
        ("Chrome Crower", "#C9CED4", "#5A6470", "#D8262B", "#F2B531", "#39E3FF", "#3B3F45"),
        ("Red Rooster", "#B3261E", "#E8B53A", "#F24A2E", "#F7D04A", "#FFE27A", "#40302C"),
        ("Night Talon", "#22252E", "#6B3FC9", "#9E2BD6", "#8C8F99", "#C77DFF", "#15161A"),
        ("Gold Rush", "#D9A62E", "#F4EEDC", "#C8281E", "#7A4A12", "#FF4D3A", "#6E5320"),
        ("Jungle Ranger", "#55663A", "#2D3522", "#F08A24", "#D9B23A", "#B6FF5C", "#3A3A2E"),
        ("Frost Beak", "#E6EEF5", "#6FA8D6", "#4FC3F7", "#B0BEC5", "#7FF5FF", "#8796A5"),
    };

    private static readonly RobotMaterialSet?[] Sets = new RobotMaterialSet?[Paint.Length];
    // Said once per world, not once per process.
    private static readonly WorldLocal<bool> ReportedBadIndex = new();

    /// <summary>How many robots have paint jobs.</summary>
    public static int Count => Paint.Length;

    /// <summary>The paint of robot <paramref name="robot"/>; an index outside the garage logs once and gives robot 0's.</summary>
    public static RobotMaterialSet Get(int robot)
    {
        if ((uint)robot >= (uint)Paint.Length)
        {
            if (!ReportedBadIndex.Value)
            {
                ReportedBadIndex.Value = true;
                Debug.LogWarning($"RobotMaterials: there is no robot {robot}; using robot 0's paint.");
            }
            robot = 0;
        }
        return Sets[robot] ??= Build(robot);
    }

    /// <summary>One <see cref="MaterialData"/> per robot with its slot materials: the data of a robot model's <see cref="MaterialChanger"/>.</summary>
    public static MaterialData[] MaterialDataForAll()
    {
        var data = new MaterialData[Paint.Length];
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = new MaterialData { mats = Get(i).Slots };
        }
        return data;
    }

    private static RobotMaterialSet Build(int robot)
    {
        var p = Paint[robot];
        Material eyes = Lit(p.name + " eyes", Color.Hex(p.eyes));
        // Eyes light themselves: at night they are the first thing seen of a robot.
        eyes.SetColor(Material.EmissionProperty, Color.Hex(p.eyes) * 0.8f);
        return new RobotMaterialSet(p.name,
            Lit(p.name + " body", Color.Hex(p.body)),
            Lit(p.name + " trim", Color.Hex(p.trim)),
            Lit(p.name + " comb", Color.Hex(p.comb)),
            Lit(p.name + " beak", Color.Hex(p.beak)),
            eyes,
            Lit(p.name + " joints", Color.Hex(p.joints)));
    }

    private static Material Lit(string name, Color color) => new(ShaderKind.Lit, color) { name = name };
}
