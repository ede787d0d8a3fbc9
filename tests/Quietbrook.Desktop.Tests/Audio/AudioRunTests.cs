using System.Runtime.CompilerServices;
using Quietbrook.Desktop.Tests.Window;

namespace Quietbrook.Desktop.Tests.Audio;

/// <summary>
/// The game in its window with a sound device: ALSA's null device, which takes the sound and plays
/// it nowhere, so the test runs on a machine without a sound card (as CI is).
/// </summary>
[Trait("Tier", "Process")]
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
        Assert.Contains("Audio: the stream of 'sounds/music_calm.wav' started.", log);
        Assert.DoesNotContain(log, l => l.StartsWith("Audio:", StringComparison.Ordinal) && l.Contains("not", StringComparison.Ordinal));
    }

    [NullSoundDeviceFact]
    public void A_run_of_one_frame_ends_before_the_sound_device_is_opened_and_a_longer_one_plays_the_music()
    {
        using var home = GameProcess.TempDir();
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        var environment = new Dictionary<string, string?> { ["HOME"] = home };

        // The title card is drawn without the device: nothing of the sound is loaded yet.
        using (var dir = GameProcess.TempDir())
        {
            var (code, _, err) = GameProcess.RunWith(environment, TimeSpan.FromSeconds(60), "--data-dir", dir, "--frames", "1");
            Assert.True(code == 0, err);
            var log = File.ReadAllLines(Path.Combine(dir, "player.log"));
            Assert.DoesNotContain(log, l => l.StartsWith("Audio:", StringComparison.Ordinal) || l.StartsWith("Raylib: AUDIO", StringComparison.Ordinal));
        }

        // From the title card on, the clips named at the start load once the device is open, and the music plays.
        using (var dir = GameProcess.TempDir())
        {
            var (code, _, err) = GameProcess.RunWith(environment, TimeSpan.FromSeconds(90), "--data-dir", dir, "--frames", "300");
            Assert.True(code == 0, err);
            var log = File.ReadAllLines(Path.Combine(dir, "player.log"));
            Assert.Contains("Audio: 'sounds/music_calm.wav' streams from its file as it plays.", log);
            Assert.Contains("Audio: the stream of 'sounds/music_calm.wav' started.", log);
            Assert.DoesNotContain(log, l => l.StartsWith("Audio: no playback device", StringComparison.Ordinal));
        }
    }

    [NullSoundDeviceFact]
    public void The_music_switch_stops_the_music_and_a_game_started_with_it_off_starts_no_music_stream()
    {
        using var home = GameProcess.TempDir();
        using var dir = GameProcess.TempDir();
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        var environment = new Dictionary<string, string?> { ["HOME"] = home };
        const string Started = "Audio: the stream of 'sounds/music_calm.wav' started.";

        // The music plays until the options' music switch turns it off; the choice is saved.
        var (code, _, err) = GameProcess.RunWith(environment, TimeSpan.FromSeconds(90),
            "--data-dir", dir, "--scene", "Main", "--press", "ButtonPlay@0.5,SettingsButton@1.5,MusicSwitch@4", "--frames", "420");
        Assert.True(code == 0, err);
        var first = File.ReadAllLines(Path.Combine(dir, "player.log"));
        Assert.DoesNotContain(first, l => l.StartsWith("--press: no button", StringComparison.Ordinal));
        Assert.Single(first, Started);
        var (decoded, record, decodeErr) = GameProcess.Run(TimeSpan.FromSeconds(60), "save", "decode", Path.Combine(dir, "UserData"));
        Assert.True(decoded == 0, decodeErr);
        Assert.Contains("\"isPlayMusick\":false", record, StringComparison.Ordinal);
        Assert.Contains("\"isPlaySound\":true", record, StringComparison.Ordinal);

        // The next start reads it from the save: the music's file is ready, and its stream never starts.
        (code, _, err) = GameProcess.RunWith(environment, TimeSpan.FromSeconds(90),
            "--data-dir", dir, "--scene", "Main", "--press", "ButtonPlay@0.5", "--frames", "150");
        Assert.True(code == 0, err);
        var log = File.ReadAllLines(Path.Combine(dir, "player.log"));
        Assert.Contains("Audio: 'sounds/music_calm.wav' streams from its file as it plays.", log);
        Assert.DoesNotContain(log, l => l.StartsWith("Audio: the stream of", StringComparison.Ordinal));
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
