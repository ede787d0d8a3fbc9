namespace Quietbrook.Desktop.Cli;

/// <summary>One option of the executable: its name, the word its value stands for (none for a flag), one line of help and where it applies.</summary>
/// <param name="name">The option with its dashes, e.g. "--frames".</param>
/// <param name="valueName">What the value stands for in the usage text ("N", "DIR"); null for a flag.</param>
/// <param name="help">One line saying what it does.</param>
/// <param name="commands">The commands it applies to; <see cref="CommandEntry.Play"/> is the game itself.</param>
/// <param name="repeatableIn">The commands that take it more than once (each value kept, in order); elsewhere twice is refused.</param>
public sealed record OptionEntry(string name, string? valueName, string help, IReadOnlyList<string> commands, IReadOnlyList<string>? repeatableIn = null)
{
    /// <summary>True when the option takes no value.</summary>
    public bool isFlag => valueName == null;

    /// <summary>The option as the usage text writes it, e.g. "--frames N".</summary>
    public string syntax => isFlag ? name : $"{name} {valueName}";
}
