namespace Crowbot.Game.Art;

/// <summary>The paint slot a robot's part is drawn in (the order of a robot's material slots).</summary>
public enum RobotPartSlot
{
    Body,
    Trim,
    Comb,
    Beak,
    Eyes,
    Joints,
}
