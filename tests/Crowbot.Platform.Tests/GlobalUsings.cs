// What both test projects share: the window-test attribute, the log capture, the skipped-test names.
global using Crowbot.Testing;
// The engine's own Random and Debug win over System's in game code.
global using Debug = Crowbot.Platform.Core.Debug;
global using Random = Crowbot.Platform.Core.Random;
