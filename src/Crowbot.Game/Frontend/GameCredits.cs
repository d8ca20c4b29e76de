using System.Reflection;

namespace Crowbot.Game.Frontend;

/// <summary>
/// Who made the game and what it is built with: the one list the CREDITS panel shows. Each entry matches a section of
/// THIRD-PARTY-NOTICES.txt, which carries the licences' full texts; when a library is added, updated or dropped,
/// both change together (a test compares them).
/// </summary>
public static class GameCredits
{
    /// <summary>The game's own copyright line, as the build stamps it on the assembly.</summary>
    public static string Copyright =>
        typeof(GameCredits).Assembly.GetCustomAttribute<AssemblyCopyrightAttribute>()?.Copyright ?? "The Crowbot developers";

    public static readonly CreditEntry[] Libraries =
    {
        new("Raylib-cs 7.0.2", "zlib", "The C# bindings through which the game reaches raylib.", "Copyright (C) 2018-2025 raylib-cs"),
        new("raylib 5.5", "zlib", "The window, drawing, input, fonts and sound device, with GLFW, miniaudio and the stb libraries inside.",
            "Copyright (c) 2013-2024 Ramon Santamaria (@raysan5)"),
        new("Jitter2 2.13.0", "MIT", "The physics: rigid bodies, contacts and ray casts.", "Copyright (c) Thorben Linneweber and contributors"),
        new("System.CommandLine 2.0.1", "MIT", "Reads the developer flags of the command line.", "Copyright (c) .NET Foundation and Contributors"),
        new(".NET runtime 10.0", "MIT", "The runtime and base libraries the game runs on.", "Copyright (c) .NET Foundation and Contributors"),
        new("DejaVu Sans", "Bitstream Vera Fonts licence; the DejaVu changes are in the public domain.",
            "The typeface of the game's text, where the system has it installed.", "Copyright (c) 2003 by Bitstream, Inc. All Rights Reserved."),
    };
}
