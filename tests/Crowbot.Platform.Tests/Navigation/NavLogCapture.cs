using Crowbot.Platform.Core;

namespace Crowbot.Platform.Tests.Navigation;

/// <summary>Collects log lines while alive, so a test can check what was reported (and how often).</summary>
internal sealed class NavLogCapture : ILogSink, IDisposable
{
    private readonly List<string> _lines = new();

    public NavLogCapture() => Debug.AddSink(this);

    public void Write(LogLevel level, string line)
    {
        lock (_lines) _lines.Add(line);
    }

    public int Count(string fragment)
    {
        lock (_lines)
        {
            int n = 0;
            foreach (string line in _lines) if (line.Contains(fragment, StringComparison.Ordinal)) n++;
            return n;
        }
    }

    public void Dispose() => Debug.RemoveSink(this);
}
