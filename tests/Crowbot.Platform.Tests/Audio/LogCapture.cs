/*
 * Registers itself as a log sink on construction and gathers lines until disposed, so tests hold
 * it in a using and count matching lines afterwards.
 */
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Tests.Audio;

/// <summary>Collects log lines written while it is attached.</summary>
internal sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<string> _lines = new();

    public LogCapture()
    {
        Debug.AddSink(this);
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            // Copying under the lock lets Count enumerate while another thread is still writing.
            lock (_lines) return _lines.ToArray();
        }
    }

    public int Errors => Count("[error]");

    public int Count(string fragment)
    {
        int n = 0;
        foreach (string line in Lines)
        {
            if (line.Contains(fragment, StringComparison.Ordinal))
            {
                n++;
            }
        }
        return n;
    }

    public void Write(LogLevel level, string line)
    {
        lock (_lines) _lines.Add(line);
    }

    public void Dispose() => Debug.RemoveSink(this);
}
