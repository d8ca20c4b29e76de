/*
 * Registers itself with Debug on construction and keeps the text of each line written to it,
 * without its level, until disposal unregisters it.
 */
using Crowbot.Platform.Core;

namespace Crowbot.Testing;

/// <summary>Collects the log lines written while it is alive.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<string> _lines = new();

    public LogCapture() => Debug.AddSink(this);

    public IReadOnlyList<string> Lines
    {
        // Returns a copy, so a caller can enumerate it while other threads write.
        get { lock (_lines) return _lines.ToArray(); }
    }

    /// <summary>
    /// Counts matching lines, not occurrences: a line containing the fragment twice adds one.
    /// </summary>
    public int Count(string fragment) => Lines.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }

    public void Write(LogLevel level, string line)
    {
        lock (_lines) _lines.Add(line);
    }

    public void Dispose() => Debug.RemoveSink(this);
}
