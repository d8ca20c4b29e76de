// The engine's own Random and Debug win over System's in game code.
global using Debug = Crowbot.Platform.Core.Debug;
global using Random = Crowbot.Platform.Core.Random;
