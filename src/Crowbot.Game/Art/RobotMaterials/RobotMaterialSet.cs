using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Art;

/// <summary>
/// The paint of one robot rooster. A robot model's renderer carries its material slots in the order of
/// <see cref="Slots"/>: body, trim, comb, beak, eyes, joints.
/// </summary>
public sealed class RobotMaterialSet
{
    internal RobotMaterialSet(string name, Material body, Material trim, Material comb, Material beak, Material eyes, Material joints)
    {
        Name = name;
        Body = body;
        Trim = trim;
        Comb = comb;
        Beak = beak;
        Eyes = eyes;
        Joints = joints;
    }

    public string Name { get; }

    /// <summary>The shell: chest, back, thighs.</summary>
    public Material Body { get; }

    /// <summary>Panel edges, wing tips and tail feathers.</summary>
    public Material Trim { get; }

    /// <summary>The crest and wattle.</summary>
    public Material Comb { get; }

    public Material Beak { get; }

    /// <summary>Glowing eyes (emissive, so they show in the dark).</summary>
    public Material Eyes { get; }

    /// <summary>Bare metal at the joints and feet.</summary>
    public Material Joints { get; }

    /// <summary>The materials in slot order, in a new array the caller may keep.</summary>
    public Material[] Slots => new[] { Body, Trim, Comb, Beak, Eyes, Joints };
}
