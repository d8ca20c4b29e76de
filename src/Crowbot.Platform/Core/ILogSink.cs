namespace Crowbot.Platform.Core;

/// <summary>Receives every line written to <see cref="Debug"/>.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}
