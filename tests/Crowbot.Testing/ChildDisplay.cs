using System.Diagnostics;

namespace Crowbot.Testing;

/// <summary>
/// A virtual X display of the test process's own for the games its tests start. The tests run side by side, so a
/// game started by one would otherwise open its window on the display the window tests use, over their window, and
/// take the focus (and the clicks) a window test needs. Made on first use when Xvfb is installed and the tests have a
/// display at all; without Xvfb the children share the tests' display, as before. The server ends with the process.
/// </summary>
public static class ChildDisplay
{
    private static readonly Lazy<string?> Name = new(Start);

    /// <summary>The display the children draw on: the process's own, or null for the one the tests have.</summary>
    public static string? Display => Name.Value;

    /// <summary>Points a child process at the children's display (nothing changes when there is none of its own).</summary>
    public static void Apply(ProcessStartInfo info)
    {
        if (Name.Value is { } display) info.Environment["DISPLAY"] = display;
    }

    private static string? Start()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb is null) return null;
        var info = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The server picks a free display number and writes it to its standard output once it takes connections.
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        Process server;
        try
        {
            server = Process.Start(info)!;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        Task<string?> number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || number.Result is not { Length: > 0 } n || !int.TryParse(n.Trim(), out int display))
        {
            Stop(server);
            return null;
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(server);
        return ":" + display;
    }

    private static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited) server.Kill();
        }
        catch (InvalidOperationException)
        {
        }
        server.Dispose();
    }

    private static string? FindOnPath(string program)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
