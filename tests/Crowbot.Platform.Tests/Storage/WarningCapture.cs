using Crowbot.Platform.Core;

namespace Crowbot.Platform.Tests.Storage;

/// <summary>Collects what reaches the log while it is alive, by level, for checks on how often a problem is reported.</summary>
internal sealed class WarningCapture : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly List<(LogLevel Level, string Line)> _lines = new();

    public WarningCapture() => Debug.AddSink(this);

    public void Write(LogLevel level, string line)
    {
        lock (_gate) _lines.Add((level, line));
    }

    public List<string> Warnings => Lines(LogLevel.Warning);

    public List<string> Errors => Lines(LogLevel.Error);

    public List<string> All
    {
        get
        {
            lock (_gate) return _lines.ConvertAll(l => l.Line);
        }
    }

    /// <summary>Warnings that name <paramref name="path"/> exactly (the log quotes paths).</summary>
    public List<string> WarningsNaming(string path) => Warnings.FindAll(w => w.Contains("'" + path + "'", StringComparison.Ordinal));

    public void Dispose() => Debug.RemoveSink(this);

    private List<string> Lines(LogLevel level)
    {
        lock (_gate) return _lines.FindAll(l => l.Level == level).ConvertAll(l => l.Line);
    }
}
