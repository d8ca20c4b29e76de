using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Physics;

/// <summary>A world's physics settings: gravity, whether queries see triggers by default, and the layer collision matrix.</summary>
internal sealed class PhysicsSettings
{
    private static readonly WorldLocal<PhysicsSettings> Local = new(static () => new PhysicsSettings());

    public Vector3 gravity = new(0f, -9.81f, 0f);
    public bool queriesHitTriggers = true;

    // Bit b of row a set: layers a and b neither collide nor trigger each other.
    public readonly uint[] ignoredLayers = new uint[32];

    /// <summary>The running world's settings.</summary>
    public static PhysicsSettings Current => Local.Value;

    public static PhysicsSettings Of(World world) => Local.Of(world);

    public uint IgnoredWith(int layer) => (uint)layer < 32 ? ignoredLayers[layer] : 0u;
}
