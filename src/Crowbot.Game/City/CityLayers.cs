using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;

namespace Crowbot.Game.City;

/// <summary>
/// The game's physics and render layers, named in one place. The water keeps the engine's own layer 4
/// ("Water"), so a second "Water" name would only make <see cref="LayerMask.NameToLayer"/> ambiguous.
/// </summary>
public static class CityLayers
{
    /// <summary>The engine's built-in water layer: the river surface and its kill volume.</summary>
    public const int Water = 4;

    /// <summary>Everything one stands or drives on: streets, pavements, bridge decks, ramps, banks, edge walls.</summary>
    public const int Ground = 8;

    /// <summary>Buildings, roofs included.</summary>
    public const int Building = 9;

    /// <summary>Small fixed things: trees, lamp posts, benches, fountains, railings.</summary>
    public const int Prop = 10;

    public const int Player = 11;
    public const int Enemy = 12;
    public const int Vehicle = 13;
    public const int Human = 14;

    /// <summary>The ramming volumes of the player's vehicles: they meet enemies and people, never the traffic.</summary>
    public const int Ram = 15;

    public const string GroundName = "Ground";
    public const string BuildingName = "Building";
    public const string PropName = "Prop";
    public const string PlayerName = "Player";
    public const string EnemyName = "Enemy";
    public const string VehicleName = "Vehicle";
    public const string HumanName = "Human";
    public const string RamName = "Ram";

    /// <summary>Layers a camera should not pass through, and that block a line of sight.</summary>
    public const int SolidMask = (1 << Ground) | (1 << Building) | (1 << Prop);

    /// <summary>Gives the game layers their names; safe to call again (every scene builder does).</summary>
    public static void Register()
    {
        LayerMask.SetLayerName(Ground, GroundName);
        LayerMask.SetLayerName(Building, BuildingName);
        LayerMask.SetLayerName(Prop, PropName);
        LayerMask.SetLayerName(Player, PlayerName);
        LayerMask.SetLayerName(Enemy, EnemyName);
        LayerMask.SetLayerName(Vehicle, VehicleName);
        LayerMask.SetLayerName(Human, HumanName);
        LayerMask.SetLayerName(Ram, RamName);
        // Bumping a traffic car in the street is driving, not an attack.
        Physics.IgnoreLayerCollision(Ram, Vehicle);
    }
}
