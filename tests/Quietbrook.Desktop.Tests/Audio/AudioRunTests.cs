using System.Runtime.CompilerServices;
using Quietbrook.Desktop.Tests.Window;

namespace Quietbrook.Desktop.Tests.Audio;

/// <summary>
/// The game in its window with a sound device: ALSA's null device, which takes the sound and plays
/// it nowhere, so the test runs on a machine without a sound card (as CI is).
/// </summary>
public sealed class AudioRunTests
{
    [NullSoundDeviceFact]
    public void With_a_sound_device_the_music_streams_from_its_file_and_the_game_ends_cleanly()
    {
        using var home = GameProcess.TempDir();
        using var dir = GameProcess.TempDir();
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");

        // The patient's first line and its answers come with their sounds; the music plays throughout.
        var (code, _, err) = GameProcess.RunWith(
            new Dictionary<string, string?> { ["HOME"] = home },
            TimeSpan.FromSeconds(90),
            "--data-dir", dir, "--scene", "Main", "--press", "ButtonPlay@0.5", "--frames", "240");

        Assert.True(code == 0, err);
        var log = File.ReadAllLines(Path.Combine(dir, "player.log"));
        Assert.DoesNotContain(log, l => l.StartsWith("Audio: no playback device", StringComparison.Ordinal));
        Assert.Contains("Audio: 'sounds/music_calm.wav' streams from its file as it plays.", log);
        Assert.DoesNotContain(log, l => l.StartsWith("Audio:", StringComparison.Ordinal) && l.Contains("not", StringComparison.Ordinal));
    }
}

/// <summary>A window test that needs ALSA for its null device: skipped, saying why, where either is missing.</summary>
public sealed class NullSoundDeviceFactAttribute : FactAttribute
{
    private const string AlsaConfiguration = "/usr/share/alsa/alsa.conf";

    public NullSoundDeviceFactAttribute([CallerMemberName] string test = "", [CallerFilePath] string file = "")
    {
        Skip = WindowFactAttribute.NoDisplay()
            ?? (File.Exists(AlsaConfiguration) ? null : $"ALSA is not installed here ({AlsaConfiguration} is missing).");
        SkippedTests.SayWhy(this, test, file);
    }
}
