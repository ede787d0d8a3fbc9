namespace Quietbrook.Platform.Engine;

/// <summary>How much a log line matters: the terminal shows warnings and errors, player.log keeps every line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}
