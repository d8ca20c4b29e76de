using System.Numerics;

namespace Crowbot.Game.City.Plan;

/// <summary>One set piece of a district: what it is, where its foot stands, its turn (degrees), its size and a variant number.</summary>
public sealed record CitySetPiece(SetPieceKind Kind, Vector3 Position, float Yaw, Vector3 Size, int Variant = 0);
