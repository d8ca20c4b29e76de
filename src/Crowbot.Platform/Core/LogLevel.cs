/*
 * Severity that selects Debug's line prefix and reaches each sink.
 */
namespace Crowbot.Platform.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
