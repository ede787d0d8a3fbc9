namespace Quietbrook.Platform.Storage;

/// <summary>Where the player's files live: per user, per operating system, unless overridden.</summary>
public static class DataDirectory
{
    /// <summary>The data directory for this user; an override (the --data-dir option) wins.</summary>
    public static string Resolve(string? overridePath = null, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            return Path.GetFullPath(overridePath);
        }
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(env("APPDATA") ?? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Quietbrook");
        }
        var home = env("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", "Quietbrook");
        }
        var xdg = env("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, "Quietbrook");
    }
}
