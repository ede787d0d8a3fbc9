/*
 * Checks that BackendPlayback hands its backend a resource name made from a file path, and takes
 * the clip's length from the wav file itself. FakeBackend records the load, play, stop and volume
 * calls and returns a settable clip id, so one test covers both a working backend and one without
 * a device.
 */
using Quietbrook.Platform.Audio;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Platform.Tests.Audio;

public class BackendPlaybackTests
{
    private sealed class FakeBackend : IAudioBackend
    {
        public List<string> calls { get; } = new();
        public int clipId { get; set; } = 7;
        /// <summary>
        /// Tied to the clip id, so setting the id to 0 makes the backend unavailable and its loads
        /// return 0 together.
        /// </summary>
        public bool IsAvailable => clipId > 0;
        public int LoadClip(string resourceName)
        {
            calls.Add($"load {resourceName}");
            return clipId;
        }
        public void Play(int channel, int clip, float volume, bool loop) => calls.Add($"play ch{channel} clip{clip}{(loop ? " loop" : "")}");
        public void Stop(int channel) => calls.Add($"stop ch{channel}");
        public void SetVolume(int channel, float volume) => calls.Add($"volume ch{channel}");
        public bool IsPlaying(int channel) => false;
        public void Update()
        {
        }
    }

    [Theory]
    [InlineData(7, "play ch3 clip7 loop")]
    [InlineData(0, null)] // no device: nothing reaches the backend, but the length is still known
    public void Clips_load_by_resource_name_with_the_length_from_the_file(int backendId, string? played)
    {
        var dir = Directory.CreateTempSubdirectory("qb-backend-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "sounds"));
            var path = Path.Combine(dir.FullName, "sounds", "tick.wav");
            File.WriteAllBytes(path, WavBytes.Pcm(44100, 1, 16, 11025));
            var backend = new FakeBackend { clipId = backendId };
            var playback = new BackendPlayback(backend, new TextResources(dir.FullName));

            var loaded = playback.LoadClip(path);
            playback.Play(loaded.Handle, 3, 1f, loop: true);

            // 11025 frames / 44100 per second = 0.25 seconds, whichever id the backend returned.
            Assert.Equal(0.25f, loaded.Length, 5);
            Assert.Equal("load sounds/tick.wav", backend.calls[0]);
            // Skips the load call. With nothing after it the result is null, which matches the
            // case without a device; more than one further call would throw and fail the test.
            Assert.Equal(played, backend.calls.Skip(1).SingleOrDefault());
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
