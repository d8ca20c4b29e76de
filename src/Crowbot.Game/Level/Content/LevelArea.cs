namespace Crowbot.Game.Level.Content;

/// <summary>The ground a level is played on, in metres on the x and z axes; a spawn point outside it is refused.</summary>
public readonly record struct LevelArea(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;

    public override string ToString() =>
        FormattableString.Invariant($"x {MinX:0.#} to {MaxX:0.#}, z {MinZ:0.#} to {MaxZ:0.#}");
}
