namespace Quietbrook.Desktop.Cli;

/// <summary>One option of the executable: its name, the word its value stands for (none for a flag), one line of help and where it applies.</summary>
/// <param name="Name">The option with its dashes, e.g. "--frames".</param>
/// <param name="ValueName">What the value stands for in the usage text ("N", "DIR"); null for a flag.</param>
/// <param name="Help">One line saying what it does.</param>
/// <param name="Commands">The commands it applies to; <see cref="CommandEntry.Play"/> is the game itself.</param>
/// <param name="RepeatableIn">The commands that take it more than once (each value kept, in order); elsewhere twice is refused.</param>
public sealed record OptionEntry(string Name, string? ValueName, string Help, IReadOnlyList<string> Commands, IReadOnlyList<string>? RepeatableIn = null)
{
    /// <summary>True when the option takes no value.</summary>
    public bool IsFlag => ValueName == null;

    /// <summary>The option as the usage text writes it, e.g. "--frames N".</summary>
    public string Syntax => IsFlag ? Name : $"{Name} {ValueName}";
}
