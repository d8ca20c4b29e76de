using Crowbot.Platform.Core;

namespace Crowbot.Game.Enemies;

/// <summary>A marker some scene objects carry; it does nothing by itself.</summary>
public class GiveDamage : Behaviour
{
}
