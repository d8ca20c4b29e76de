using System.CommandLine;
using System.CommandLine.Parsing;
using Crowbot.Platform.Core;

namespace Crowbot;

/// <summary>
/// Every flag the game takes, for checking a command line before anything starts: <c>--help</c> lists them, and an
/// unknown flag, a value that is not a number where one is wanted, or a scene that does not exist is refused with a
/// message and a non-zero exit code instead of being ignored. The flags themselves are read by their owners (the
/// window's options, the reliability options, the developer start); this is the one list of what is accepted.
/// A player starts the game with none of them.
/// </summary>
public static class CommandLine
{
    /// <summary>The exit code of a command line that was refused.</summary>
    public const int Refused = 2;

    private static RootCommand Build()
    {
        var root = new RootCommand("Crowbot, a robot rooster loose in an open city. The flags below are for developers: "
            + "screenshots, checks and benchmarks. A player needs none of them.");
        root.Options.Add(new Option<string>("--scene") { HelpName = "NAME", Description = "Start in this scene (Splash, Menu, Gameplay) instead of the splash." });
        root.Options.Add(new Option<int>("--mode") { HelpName = "N", Description = "Preset the mode: 0 missions, 1 free mode." });
        root.Options.Add(new Option<int>("--env") { HelpName = "N", Description = "Preset the city: 0 summer, 1 desert, 2 snow." });
        root.Options.Add(new Option<int>("--robot") { HelpName = "N", Description = "Preset the robot (0-5)." });
        root.Options.Add(new Option<int>("--level") { HelpName = "N", Description = "Save level index N (from 0) as the level to play." });
        root.Options.Add(new Option<string>("--screenshot") { HelpName = "PATH", Description = "Save the last frame to this PNG (with --frames)." });
        root.Options.Add(new Option<int>("--frames") { HelpName = "N", Description = "Run this many frames, then quit." });
        root.Options.Add(new Option<int>("--width") { HelpName = "PIXELS", Description = "Window width for this run only." });
        root.Options.Add(new Option<int>("--height") { HelpName = "PIXELS", Description = "Window height for this run only." });
        root.Options.Add(new Option<int>("--quality") { HelpName = "N", Description = "Graphics quality: 0 low, 1 medium, 2 high." });
        root.Options.Add(new Option<float>("--fixed-dt") { HelpName = "SECONDS", Description = "Step the clock by this many seconds a frame instead of real time." });
        root.Options.Add(new Option<bool>("--fullscreen") { Description = "Start borderless over the monitor." });
        root.Options.Add(new Option<bool>("--no-vsync") { Description = "Start with vsync off." });
        root.Options.Add(new Option<bool>("--no-audio") { Description = "Do not open the sound device." });
        root.Options.Add(new Option<int>("--autoplay") { HelpName = "SEED", Description = "Let the game play itself with this random seed (durability runs)." });
        root.Options.Add(new Option<string>("--autoplay-journal") { HelpName = "PATH", Description = "With --autoplay: journal every value about to be saved to this file." });
        root.Options.Add(new Option<int>("--crash-after") { HelpName = "FRAMES", Description = "Fail on purpose after this many frames (checks the crash screen); 0 fails while starting." });
        root.Options.Add(new Option<float>("--crash-screen-seconds") { HelpName = "SECONDS", Description = "Close the crash screen, or the one saying another copy runs, after this many seconds (0 waits for a key)." });
        root.Options.Add(new Option<bool>(Program.FirstFrameSwitch) { Description = "Print a line when the first frame is drawn (the startup benchmark)." });
        return root;
    }

    /// <summary>
    /// Checks <paramref name="args"/>. Null when the game should start; otherwise the exit code, after the help
    /// (<c>--help</c>, 0) or the reasons for refusing (<see cref="Refused"/>) were written to <paramref name="output"/>
    /// and <paramref name="errors"/>.
    /// </summary>
    public static int? Check(string[] args, TextWriter output, TextWriter errors)
    {
        ParseResult parsed = Build().Parse(args);
        var problems = new List<string>();
        foreach (ParseError e in parsed.Errors) problems.Add(e.Message);
        string? scene = SceneName(args);
        if (scene is not null && !SceneManager.Exists(scene))
            problems.Add("There is no scene '" + scene + "'; the scenes are Splash, Menu (or Main Menu) and Gameplay.");

        if (problems.Count > 0 && !WantsHelp(args))
        {
            foreach (string p in problems) errors.WriteLine("crowbot: " + p);
            errors.WriteLine("crowbot: see 'crowbot --help' for the flags it takes.");
            return Refused;
        }
        // The version the build was made from, as the log's first line gives it; nothing else starts.
        if (!WantsHelp(args) && Array.IndexOf(args, "--version") >= 0)
        {
            output.WriteLine("Crowbot " + Application.versionLabel);
            return 0;
        }
        if (WantsHelp(args))
        {
            var config = new InvocationConfiguration { Output = output, Error = errors };
            parsed.Invoke(config);
            return 0;
        }
        return null;
    }

    private static bool WantsHelp(string[] args)
    {
        foreach (string a in args)
            if (a is "--help" or "-h" or "-?" or "/?") return true;
        return false;
    }

    private static string? SceneName(string[] args)
    {
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--scene") return args[i + 1];
        return null;
    }
}
