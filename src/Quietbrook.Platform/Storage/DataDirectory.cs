namespace Quietbrook.Platform.Storage;

/// <summary>Where the player's files live: per user, per operating system, unless overridden.</summary>
public static class DataDirectory
{
    /// <summary>The data directory for this user; an override (the --data-dir option) wins.</summary>
    public static string Resolve(string? overridePath = null, Func<string, string?>? env = null) =>
        Resolve(overridePath, env ?? Environment.GetEnvironmentVariable, AppHost.Current());

    /// <summary>The data directory as it would be on a given desktop platform.</summary>
    internal static string Resolve(string? overridePath, Func<string, string?> env, PlatformId platform)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            return Path.GetFullPath(overridePath);
        }
        if (platform == PlatformId.WindowsDesktop)
        {
            return Path.Combine(NonEmpty(env("APPDATA")) ?? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Quietbrook");
        }
        // An empty HOME would otherwise put the player's files in whatever folder the game was started from.
        var home = NonEmpty(env("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (platform == PlatformId.MacDesktop)
        {
            return Path.Combine(home, "Library", "Application Support", "Quietbrook");
        }
        // The XDG rules say a relative XDG_DATA_HOME is to be ignored.
        var xdg = NonEmpty(env("XDG_DATA_HOME"));
        return Path.Combine(xdg != null && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share"), "Quietbrook");
    }

    private static string? NonEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;
}
