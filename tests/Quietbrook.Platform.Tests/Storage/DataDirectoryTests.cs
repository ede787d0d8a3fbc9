using Quietbrook.Platform.Storage;

namespace Quietbrook.Platform.Tests.Storage;

public class DataDirectoryTests
{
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
        var dir = DataDirectory.Resolve(null, _ => "", platform);

        Assert.True(Path.IsPathRooted(dir), dir);
        Assert.Equal("Quietbrook", Path.GetFileName(dir));
    }

    [Theory]
    [InlineData(PlatformId.LinuxDesktop)]
    [InlineData(PlatformId.WindowsDesktop)]
    public void The_data_dir_option_wins_and_is_made_absolute(PlatformId platform)
    {
        var env = Env("HOME=/home/ann;XDG_DATA_HOME=/data/ann;APPDATA=/roaming/ann");

        Assert.Equal("/srv/qb", DataDirectory.Resolve("/srv/qb", env, platform));
        Assert.Equal(Path.GetFullPath("here"), DataDirectory.Resolve("here", env, platform));
    }

    [LinuxFact]
    public void The_public_entry_reads_the_environment_it_is_given()
    {
        Assert.Equal("/data/bo/Quietbrook", DataDirectory.Resolve(env: Env("HOME=/home/bo;XDG_DATA_HOME=/data/bo")));
    }

    private static Func<string, string?> Env(string pairs)
    {
        var map = pairs.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2))
            .ToDictionary(p => p[0], p => p[1]);
        return name => map.TryGetValue(name, out var v) ? v : null;
    }
}
