/*
 * Checks where DataDirectory puts the app's data and how it reports a folder that cannot be
 * written. Resolve is given an option, an environment lookup, a platform and sometimes a system
 * folder lookup, so each platform's rules can be tested on any machine. WriteProblem is tried on
 * real temporary folders and answers null when there is nothing wrong. Env turns a short string
 * into the environment lookup.
 */
using Quietbrook.Platform.Storage;

namespace Quietbrook.Platform.Tests.Storage;

public class DataDirectoryTests
{
    /// <summary>
    /// XDG_DATA_HOME counts on Linux alone, and only as an absolute path: empty or relative values
    /// fall back to .local/share under HOME. The Mac row sets it to show that it is ignored.
    /// </summary>
    [Theory]
    [InlineData(PlatformId.LinuxDesktop, "HOME=/home/ann;XDG_DATA_HOME=/data/ann", "/data/ann/Quietbrook")]
    [InlineData(PlatformId.LinuxDesktop, "HOME=/home/ann", "/home/ann/.local/share/Quietbrook")]
    [InlineData(PlatformId.LinuxDesktop, "HOME=/home/ann;XDG_DATA_HOME=", "/home/ann/.local/share/Quietbrook")]
    [InlineData(PlatformId.LinuxDesktop, "HOME=/home/ann;XDG_DATA_HOME=relative/dir", "/home/ann/.local/share/Quietbrook")]
    [InlineData(PlatformId.MacDesktop, "HOME=/Users/ann;XDG_DATA_HOME=/data/ann", "/Users/ann/Library/Application Support/Quietbrook")]
    [InlineData(PlatformId.WindowsDesktop, "APPDATA=/roaming/ann;HOME=/home/ann", "/roaming/ann/Quietbrook")]
    public void The_directory_follows_the_platform_and_its_environment(PlatformId platform, string environment, string expected)
    {
        var env = Env(environment);

        Assert.Equal(expected, DataDirectory.Resolve(null, env, platform));
    }

    [Theory]
    [InlineData(PlatformId.LinuxDesktop)]
    [InlineData(PlatformId.MacDesktop)]
    [InlineData(PlatformId.WindowsDesktop)]
    public void An_empty_environment_still_gives_an_absolute_directory(PlatformId platform)
    {
        // Every variable is empty but the real system folders can still answer, so just the shape
        // of the path is checked, not its place.
        var dir = DataDirectory.Resolve(null, _ => "", platform);

        Assert.True(Path.IsPathRooted(dir), dir);
        Assert.Equal("Quietbrook", Path.GetFileName(dir));
    }

    // The system's folder lookup answers "" for a folder that does not exist (no ~/.config on a
    // fresh machine), and HOME may be unset or relative: the directory is absolute all the same.
    [Theory]
    [InlineData(PlatformId.WindowsDesktop, "HOME=/home/ann", "", "/home/ann/AppData/Roaming/Quietbrook")]
    [InlineData(PlatformId.WindowsDesktop, "", "/profiles/ann", "/profiles/ann/AppData/Roaming/Quietbrook")]
    [InlineData(PlatformId.LinuxDesktop, "HOME=relative/ann", "/profiles/ann", "/profiles/ann/.local/share/Quietbrook")]
    [InlineData(PlatformId.MacDesktop, "HOME=", "/profiles/ann", "/profiles/ann/Library/Application Support/Quietbrook")]
    public void Missing_system_folders_fall_back_to_the_home_directory(PlatformId platform, string environment, string profile, string expected)
    {
        // Only the user profile has an answer; other system folders come back empty, as when they
        // do not exist. This forces the path to be built from a home directory.
        string Folder(Environment.SpecialFolder f) => f == Environment.SpecialFolder.UserProfile ? profile : "";

        Assert.Equal(expected, DataDirectory.Resolve(null, Env(environment), platform, Folder));
    }

    [Theory]
    [InlineData(PlatformId.LinuxDesktop)]
    [InlineData(PlatformId.MacDesktop)]
    [InlineData(PlatformId.WindowsDesktop)]
    public void With_no_home_and_no_system_folders_the_directory_is_still_absolute(PlatformId platform)
    {
        var dir = DataDirectory.Resolve(null, _ => null, platform, _ => "");

        Assert.True(Path.IsPathRooted(dir), dir);
        // With no home to build on, the temporary folder is the last resort.
        Assert.StartsWith(Path.GetTempPath(), dir, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(PlatformId.LinuxDesktop)]
    [InlineData(PlatformId.WindowsDesktop)]
    public void The_data_dir_option_wins_and_is_made_absolute(PlatformId platform)
    {
        // Sets the variables of both platforms, so the option has to win over real candidates.
        var env = Env("HOME=/home/ann;XDG_DATA_HOME=/data/ann;APPDATA=/roaming/ann");

        Assert.Equal("/srv/qb", DataDirectory.Resolve("/srv/qb", env, platform));
        // A relative option is taken from the current directory, and no Quietbrook folder is added
        // to it.
        Assert.Equal(Path.GetFullPath("here"), DataDirectory.Resolve("here", env, platform));
    }

    /// <summary>
    /// No platform is passed, so the running one decides, and the expected path holds on Linux
    /// only.
    /// </summary>
    [LinuxFact]
    public void The_public_entry_reads_the_environment_it_is_given()
    {
        Assert.Equal("/data/bo/Quietbrook", DataDirectory.Resolve(env: Env("HOME=/home/bo;XDG_DATA_HOME=/data/bo")));
    }

    /// <summary>
    /// {0} stands for the temporary root. The message names the ancestor that is in the way, even
    /// when it lies several levels up, as for file/a/b.
    /// </summary>
    [Theory]
    [InlineData("file", "{0}/file is a file, not a folder")]
    [InlineData("file/save", "{0}/file/save cannot be made: {0}/file is a file, not a folder")]
    [InlineData("file/a/b", "{0}/file/a/b cannot be made: {0}/file is a file, not a folder")]
    public void A_data_directory_that_cannot_be_written_is_said_in_plain_words(string relative, string expected)
    {
        var root = Directory.CreateTempSubdirectory("qb-dd").FullName;
        try
        {
            File.WriteAllText(Path.Combine(root, "file"), "");

            Assert.Equal(string.Format(expected, root), DataDirectory.WriteProblem(Path.Combine(root, relative)));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_writable_data_directory_is_made_and_left_as_it_was()
    {
        var root = Directory.CreateTempSubdirectory("qb-dd").FullName;
        try
        {
            var dir = Path.Combine(root, "new", "Quietbrook");

            // Neither "new" nor the folder in it exists yet, so the check has to create both. It
            // must also leave no trial file behind, as the next line confirms.
            Assert.Null(DataDirectory.WriteProblem(dir));
            Assert.Empty(Directory.GetFileSystemEntries(dir));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Reads "A=1;B=2" as variables. "HOME=" gives an empty value, while a name not listed gives
    /// null, and an empty string lists none, so both unset and empty variables can be tested.
    /// </summary>
    private static Func<string, string?> Env(string pairs)
    {
        // Each pair needs an equals sign and a name of its own: a missing sign or a repeated name
        // throws here. Only the first sign splits, so values may contain more.
        var map = pairs.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2))
            .ToDictionary(p => p[0], p => p[1]);
        return name => map.TryGetValue(name, out var v) ? v : null;
    }
}
