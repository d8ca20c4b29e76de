using Crowbot.Platform.Core;

namespace Crowbot.Game.Player;

/// <summary>
/// Marks the helicopter pick-up in the scene data. It has no behaviour: the pick-up works through the spot's
/// tag and <see cref="RemoveGameObject"/>; levels that name it keep their markers valid.
/// </summary>
public class PickHeli : Behaviour
{
}
