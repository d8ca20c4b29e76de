namespace Crowbot.Game.Art;

/// <summary>The primitive a robot's part is cut from: a unit cube, a faceted ball, an upright rod, a cone pointing up.</summary>
public enum RobotPartShape
{
    Cube,
    Ball,
    Rod,
    Cone,
}
