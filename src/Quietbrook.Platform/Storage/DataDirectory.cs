namespace Quietbrook.Platform.Storage;

/// <summary>Where the player's files live: per user, per operating system, unless overridden.</summary>
public static class DataDirectory
{
    /// <summary>The data directory for this user; an override (the --data-dir option) wins. Always an absolute path.</summary>
    public static string Resolve(string? overridePath = null, Func<string, string?>? env = null) =>
        Resolve(overridePath, env ?? Environment.GetEnvironmentVariable, AppHost.Current());

    /// <summary>
    /// The data directory as it would be on a given desktop platform. <paramref name="folder"/> stands
    /// for the operating system's own folder lookup, which answers "" for a folder that does not exist
    /// (no ~/.config on a fresh machine): every such gap falls back to the next place, never to a
    /// path relative to wherever the game was started from.
    /// </summary>
    internal static string Resolve(string? overridePath, Func<string, string?> env, PlatformId platform,
        Func<Environment.SpecialFolder, string>? folder = null)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            return Path.GetFullPath(overridePath);
        }
        folder ??= Environment.GetFolderPath;
        var home = Rooted(env("HOME"))
            ?? Rooted(folder(Environment.SpecialFolder.UserProfile))
            // Nothing names a home: a folder every user can write to still keeps the files in one known place.
            ?? Path.GetTempPath();
        if (platform == PlatformId.WindowsDesktop)
        {
            var appData = Rooted(env("APPDATA"))
                ?? Rooted(folder(Environment.SpecialFolder.ApplicationData))
                ?? Path.Combine(home, "AppData", "Roaming");
            return Path.Combine(appData, "Quietbrook");
        }
        if (platform == PlatformId.MacDesktop)
        {
            return Path.Combine(home, "Library", "Application Support", "Quietbrook");
        }
        // The XDG rules say a relative XDG_DATA_HOME is to be ignored.
        return Path.Combine(Rooted(env("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share"), "Quietbrook");
    }

    private static string? Rooted(string? value) =>
        string.IsNullOrEmpty(value) || !Path.IsPathRooted(value) ? null : value;
}
