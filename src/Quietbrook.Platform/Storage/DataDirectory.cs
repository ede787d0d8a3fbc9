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

    /// <summary>
    /// Why files cannot be written in the data directory, in plain words, or null when they can: it
    /// is made if missing, and a small file is written there and removed again.
    /// </summary>
    public static string? WriteProblem(string directory)
    {
        if (File.Exists(directory))
        {
            return $"{directory} is a file, not a folder";
        }
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (UnauthorizedAccessException)
        {
            return $"{directory} cannot be made: writing in {Path.GetDirectoryName(directory)} is not allowed";
        }
        catch (IOException e)
        {
            for (var up = Path.GetDirectoryName(directory); up != null; up = Path.GetDirectoryName(up))
            {
                if (File.Exists(up))
                {
                    return $"{directory} cannot be made: {up} is a file, not a folder";
                }
            }
            return $"{directory} cannot be made ({e.Message.TrimEnd('.')})";
        }
        // Named like the temporary files of a save, so one left by a kill is cleaned up like them.
        var probe = Path.Combine(directory, $".write-check.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.WriteByte(0);
                fs.Flush(flushToDisk: true);
            }
            File.Delete(probe);
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return $"{directory} is read-only for this user";
        }
        catch (IOException e)
        {
            try
            {
                File.Delete(probe);
            }
            catch (IOException)
            {
            }
            // The low bits of the result are the system's error number where it has one.
            return (e.HResult & 0xFFFF) switch
            {
                28 or 112 => $"the disk holding {directory} is full",
                30 or 19 => $"{directory} is on a read-only disk",
                _ => $"{directory} cannot be written ({e.Message.TrimEnd('.')})",
            };
        }
    }
}
