using Crowbot.Platform.Audio.Synthesis;

namespace Crowbot.Game.Art;

/// <summary>One track of a song: who plays, what they play (a full-length sequencer pattern) and how loud.</summary>
internal sealed record SongPart(string Name, Instrument Instrument, string Pattern, float Gain, float Ring = 0f);
