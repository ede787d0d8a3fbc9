namespace Quietbrook.Desktop.Cli;

/// <summary>One command of the executable: the first word on the command line, or none for the game.</summary>
/// <param name="Name">The first word; <see cref="Play"/> for the game itself.</param>
/// <param name="Syntax">The command with its arguments as the usage text writes it.</param>
/// <param name="Help">One line saying what it does.</param>
public sealed record CommandEntry(string Name, string Syntax, string Help)
{
    /// <summary>The name standing for "no command": the game runs.</summary>
    public const string Play = "";
}
