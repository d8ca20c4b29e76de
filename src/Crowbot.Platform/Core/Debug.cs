namespace Crowbot.Platform.Core;

/// <summary>
/// The diagnostic log. Lines go to standard output and to every attached sink (the log file,
/// the crash reporter's ring buffer, test capture). Writing never throws: a failing sink is dropped.
/// </summary>
public static class Debug
{
    private static readonly object Gate = new();
    private static readonly List<ILogSink> Sinks = new();

    /// <summary>When false, lines are not echoed to the console (benchmarks, quiet tests).</summary>
    public static bool EchoToConsole { get; set; } = true;

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) Sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) Sinks.Remove(sink);
    }

    public static void Log(string message) => Write(LogLevel.Info, message);

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "null");

    public static void LogWarning(string message) => Write(LogLevel.Warning, message);

    public static void LogError(string message) => Write(LogLevel.Error, message);

    public static void LogException(Exception exception, string context) =>
        Write(LogLevel.Error, context + ": " + exception);

    private static void Write(LogLevel level, string message)
    {
        string line = level switch
        {
            LogLevel.Warning => "[warn] " + message,
            LogLevel.Error => "[error] " + message,
            _ => message,
        };
        lock (Gate)
        {
            if (EchoToConsole)
            {
                try { Console.Out.WriteLine(line); } catch (IOException) { }
            }
            for (int i = Sinks.Count - 1; i >= 0; i--)
            {
                try { Sinks[i].Write(level, line); }
                catch (Exception) { Sinks.RemoveAt(i); }
            }
        }
    }
}
