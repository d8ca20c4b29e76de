using System.Runtime.InteropServices;
using Crowbot.Game.Art;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Scenes;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Storage;

namespace Crowbot;

public static class Program
{
    public const string FirstFrameSwitch = "--mark-first-frame";
    public const string FirstFrameMarker = "crowbot: first frame drawn";

    private static FileLogSink? _log;
    private static int _crashWritten;

    /// <summary>The exit code of a copy that found another copy running on the same saved progress.</summary>
    public const int AlreadyRunningExitCode = 3;

    /// <summary>The exit code when there is no display to open the window on (as any start that fails).</summary>
    public const int NoDisplayExitCode = 1;

    public static int Main(string[] args)
    {
        // A mistyped flag or scene is refused here, before a window or the log is opened; --help lists the flags.
        GameScenes.RegisterAll();
        if (CommandLine.Check(args, Console.Out, Console.Error) is { } exit) return exit;
        // No window can open without a display; say so before anything is opened, rather than crash in the window library.
        if (DisplayProbe.WhyNoDisplay() is { } noDisplay) return NoDisplay(noDisplay);
        // One copy per data folder, decided before anything in it is opened: a second copy must not even append
        // to the first one's log.
        string dataFolder = DataFolders.UserData;
        DataFolderLock.Outcome claim = DataFolderLock.TryTake(dataFolder, out DataFolderLock? folderLock, out string claimDetail);
        if (claim == DataFolderLock.Outcome.HeldElsewhere) return AlreadyRunning(args, dataFolder, claimDetail);

        var log = new FileLogSink(fallback: Console.Error);
        _log = log;
        Debug.AddSink(log);
        // Every run's log starts with which build it is, so a report can be matched to its commit.
        Debug.Log(StartLine);
        // Exceptions on other threads (audio, loading) end the process without reaching the catch below.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) ReportCrash(ex);
        };
        if (claim == DataFolderLock.Outcome.Unavailable)
            Debug.LogWarning("Saved progress: " + claimDetail + "; a second copy of the game on this folder would not be stopped.");
        ReliabilityOptions checks = ReliabilityOptions.Parse(args);
        Settings? settings = null;
        DesktopHost? host = null;
        try
        {
            // Opening the saved progress and the settings is part of the run like any frame: a fault here gets the
            // same report and crash screen as one in play.
            PlayerPrefs.Store = new PreferenceStore();
            settings = Settings.Load();
            Settings.Current = settings;
            if (checks.CrashWhileStarting)
                throw new InvalidOperationException("a crash while starting asked for with --crash-after 0");
            GameScenes.RegisterAll();
            string start = DeveloperStart(args) ?? GameScenes.StartScene;
            host = new DesktopHost(DesktopHostOptions.Parse(args, settings));
            host.SetWindowIcon(RoosterIcon.Render(RoosterIcon.WindowSize));
            host.LoadScene(start);
            // The startup benchmark times process start to this line; it is printed only when asked for.
            if (Array.IndexOf(args, FirstFrameSwitch) >= 0 && host.RunFrames(1)) Console.WriteLine(FirstFrameMarker);
            if (checks.AutoplaySeed is { } seed) AutoPlayer.Attach(host.World, seed, checks.Journal);
            if (checks.CrashAfterFrames > 0)
            {
                // The developer's way to see the crash path: a failure outside every component's guard.
                if (host.RunFrames(checks.CrashAfterFrames))
                    throw new InvalidOperationException("a crash asked for with --crash-after " + checks.CrashAfterFrames);
                return 0;
            }
            host.Run();
            return 0;
        }
        catch (NoDisplayException e)
        {
            // Not a crash: the display went away, or the one named does not answer. No report, no crash window.
            Debug.LogError("Crowbot stopped: " + e.Message);
            return NoDisplay(e.Message);
        }
        catch (Exception e)
        {
            Debug.LogException(e, "Crowbot stopped");
            string? report = ReportCrash(e);
            // A fault before the window opened still gets its screen: a window of its own, with none of the player's
            // settings (they may be what failed).
            host ??= OpenWindowForCrash(args);
            if (host is not null) CrashScreen.Show(host, e, report, checks.CrashScreenSeconds);
            return 1;
        }
        finally
        {
            host?.Dispose();
            log.Dispose();
            folderLock?.Dispose();
        }
    }

    /// <summary>Says in a window (and on standard error) that another copy holds the saved progress, and ends.</summary>
    private static int AlreadyRunning(string[] args, string dataFolder, string holder)
    {
        Console.Error.WriteLine(AlreadyRunningScreen.Title + " on the saved progress in '" + dataFolder + "' (" + holder
            + "); this copy closes.");
        float closeAfter = ReliabilityOptions.Parse(args).CrashScreenSeconds;
        DesktopHost? host = null;
        try
        {
            host = new DesktopHost(DesktopHostOptions.Parse(args));
            AlreadyRunningScreen.Show(host, holder, dataFolder, closeAfter);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("Crowbot: no window to say so (" + e.Message + ")");
        }
        finally
        {
            host?.Dispose();
        }
        return AlreadyRunningExitCode;
    }

    private static int NoDisplay(string why)
    {
        Console.Error.WriteLine("Crowbot: " + why);
        return NoDisplayExitCode;
    }

    private static DesktopHost? OpenWindowForCrash(string[] args)
    {
        try
        {
            return new DesktopHost(DesktopHostOptions.Parse(args));
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("Crowbot: no window for the crash screen (" + e.Message + ")");
            return null;
        }
    }

    private static string? _crashReport;

    /// <summary>The log's first line: "Crowbot 1.0.0 (54cd16d), linux-x64, .NET 10.0.12".</summary>
    public static string StartLine =>
        "Crowbot " + Application.versionLabel + ", " + RuntimeInformation.RuntimeIdentifier + ", .NET " + Environment.Version;

    private static string? ReportCrash(Exception e)
    {
        if (Interlocked.Exchange(ref _crashWritten, 1) != 0) return _crashReport;
        string? path = CrashReport.Write(e, _log?.RecentLines);
        _crashReport = path;
        Console.Error.WriteLine(path is not null ? "Crowbot crashed; the report is in " + path : "Crowbot crashed: " + e);
        return path;
    }

    /// <summary>
    /// Developer shortcuts for screenshots and checks: <c>--scene NAME</c> starts in another scene, <c>--mode</c>,
    /// <c>--env</c> and <c>--robot</c> preset the menu's choices, and <c>--level N</c> saves level index N as the one
    /// to play (as the level screen would). A player never needs them.
    /// </summary>
    private static string? DeveloperStart(string[] args)
    {
        string? scene = null;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            string next = args[i + 1];
            switch (args[i])
            {
                case "--scene" when SceneManager.Exists(next): scene = next; break;
                case "--mode" when int.TryParse(next, out int m): ModeSelection.modeNumber = m; break;
                case "--env" when int.TryParse(next, out int e): EnvSelection.envNo = e; break;
                case "--robot" when int.TryParse(next, out int r): CharacterSelection.characerNo = r; break;
                case "--level" when int.TryParse(next, out int l) && l >= 0: PlayerPrefs.SetInt(PlayerPrefManager.CurrentLevel, l); break;
            }
        }
        return scene;
    }
}
