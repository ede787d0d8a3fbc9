using System.Runtime.CompilerServices;
using Quietbrook.Desktop.Audio;

namespace Quietbrook.Desktop.Tests.Audio;

/// <summary>A test for a machine with a sound device, or for one without: skipped, saying why, on the other kind.</summary>
public sealed class SoundDeviceFactAttribute : FactAttribute
{
    public SoundDeviceFactAttribute(bool withDevice, [CallerMemberName] string test = "", [CallerFilePath] string file = "")
    {
        var present = RaylibAudioBackend.OpenDevice();
        if (present != withDevice)
        {
            Skip = present
                ? "This machine has a sound device; the silent path is tested where there is none (CI)."
                : "No sound device on this machine; playback is tested where there is one.";
        }
        SkippedTests.SayWhy(this, test, file);
    }
}
