/*
 * Lets a test count what was logged. An instance registers itself with Debug when created and
 * unregisters when disposed, so it must be created before the code whose lines are wanted.
 */
using Crowbot.Platform.Core;

namespace Crowbot.Game.Tests.Presentation;

/// <summary>Collects the log lines written while it is alive.</summary>
internal sealed class LogLines : ILogSink, IDisposable
{
    private readonly List<string> _lines = new();

    public LogLines() => Debug.AddSink(this);

    /// <summary>
    /// Counts lines, not occurrences, and is case-sensitive.
    /// </summary>
    public int Count(string fragment)
    {
        int n = 0;
        foreach (string l in _lines)
        {
            if (l.Contains(fragment, StringComparison.Ordinal))
            {
                n++;
            }
        }
        return n;
    }

    public int Total => _lines.Count;

    public void Write(LogLevel level, string line) => _lines.Add(line);

    public void Dispose() => Debug.RemoveSink(this);
}
