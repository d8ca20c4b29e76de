namespace Crowbot.Platform.Core;

/// <summary>
/// The diagnostic log. Lines go to standard output and to the attached sinks (the log file, the crash reporter's
/// ring buffer, test capture). Writing never throws: a failing sink is dropped.
/// <para>
/// A sink hears the flow of control that attached it: the code that added it, everything that code goes on to
/// run (frames, awaits) and the threads and tasks it starts (a sink added on such a thread hears that thread
/// alone). Tests running side by side each hear only their own lines; the program, which runs everything from its
/// start, hears everything.
/// </para>
/// </summary>
public static class Debug
{
    /// <summary>Stands for a flow of control that attached sinks; a flow started from it is its child.</summary>
    private sealed class Flow
    {
        public readonly Flow? parent;

        public Flow(Flow? parent) => this.parent = parent;

        public bool IsOrDescendsFrom(Flow other)
        {
            for (Flow? f = this; f is not null; f = f.parent)
            {
                if (ReferenceEquals(f, other)) return true;
            }
            return false;
        }
    }

    private static readonly object Gate = new();
    private static readonly List<(ILogSink sink, Flow flow)> Sinks = new();
    private static readonly AsyncLocal<Flow?> CurrentFlow = new();

    /// <summary>When false, lines are not echoed to the console (benchmarks, quiet tests).</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>Sends the lines of this flow of control to <paramref name="sink"/> from now on.</summary>
    public static void AddSink(ILogSink sink)
    {
        var flow = new Flow(CurrentFlow.Value);
        CurrentFlow.Value = flow;
        lock (Gate) Sinks.Add((sink, flow));
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            for (int i = Sinks.Count - 1; i >= 0; i--)
            {
                if (ReferenceEquals(Sinks[i].sink, sink)) Sinks.RemoveAt(i);
            }
        }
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
        if (EchoToConsole)
        {
            try { Console.Out.WriteLine(line); } catch (IOException) { }
        }
        Flow? flow = CurrentFlow.Value;
        if (flow is null) return;
        lock (Gate)
        {
            for (int i = Sinks.Count - 1; i >= 0; i--)
            {
                if (!flow.IsOrDescendsFrom(Sinks[i].flow)) continue;
                try { Sinks[i].sink.Write(level, line); }
                catch (Exception) { Sinks.RemoveAt(i); }
            }
        }
    }
}
