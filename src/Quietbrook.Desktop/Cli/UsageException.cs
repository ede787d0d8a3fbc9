namespace Quietbrook.Desktop.Cli;

/// <summary>A command line the executable does not understand (an unknown option or command, a form it does not parse): exit code 2.</summary>
public sealed class UsageException : ArgumentException
{
    /// <summary>The exit code of a refused command line.</summary>
    public const int ExitCode = 2;

    public UsageException(string message)
        : base(message)
    {
    }
}
