namespace Quietbrook.Desktop.Cli;

/// <summary>One command of the executable: the first word on the command line, or none for the game.</summary>
/// <param name="name">The first word; <see cref="Play"/> for the game itself.</param>
/// <param name="syntax">The command with its arguments as the usage text writes it.</param>
/// <param name="help">One line saying what it does.</param>
public sealed record CommandEntry(string name, string syntax, string help)
{
    /// <summary>The name standing for "no command": the game runs.</summary>
    public const string Play = "";
}
