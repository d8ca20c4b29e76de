using System.Numerics;

namespace Crowbot.Game.Art;

/// <summary>One part of a robot's build: the bone that carries it, its paint slot and shape, and where it sits in the model (feet on the origin, facing +Z).</summary>
public readonly record struct RobotPart(string Bone, RobotPartSlot Slot, RobotPartShape Shape, Vector3 Position, Quaternion Rotation, Vector3 Scale);
