namespace Crowbot.Game.Frontend;

/// <summary>
/// One piece of other people's work the game is built with, as the credits show it: its name and version, its licence,
/// what the game uses it for and its copyright line. The same name and licence head its section of the third-party
/// notices that travel with the game.
/// </summary>
public readonly record struct CreditEntry(string name, string licence, string use, string copyright);
