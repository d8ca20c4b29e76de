namespace Crowbot.Game.Art;

/// <summary>
/// One named sound of the game: how to make it, the level it is set to, and the length it is meant to have
/// (a loop is heard repeating, so its length is the length of one pass).
/// </summary>
internal sealed record SoundEntry(string Name, Func<float[]> Recipe, float Peak, float MinSeconds, float MaxSeconds, bool Loops = false);
