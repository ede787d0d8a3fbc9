namespace Quietbrook.Game.Core;

/// <summary>
/// One named setting: its key in the settings file, the environment variable and the command-line
/// option that override it, and the built-in value used when none of them gives one.
/// </summary>
/// <param name="key">Key in the settings file.</param>
/// <param name="environmentVariable">Environment variable that overrides the file.</param>
/// <param name="option">Command-line option (with its dashes) that overrides everything.</param>
/// <param name="defaultValue">Built-in value.</param>
public sealed record Setting(string key, string environmentVariable, string option, string defaultValue);
