using Quietbrook.Desktop.Tests.Audio;

namespace Quietbrook.Desktop.Tests;

/// <summary>A skipped test is shown by a name that says why, so the default test output carries the reason.</summary>
public class SkippedTestsTests
{
    [Fact]
    public void ASkippedTestIsNamedWithItsReasonAndARunningOneKeepsItsName()
    {
        // Exactly one of the two is skipped on any machine.
        var with = new SoundDeviceFactAttribute(withDevice: true, "PlaysSomething", "/src/tests/Audio/SomeTests.cs");
        var without = new SoundDeviceFactAttribute(withDevice: false, "PlaysSomething", "/src/tests/Audio/SomeTests.cs");
        var skipped = with.Skip != null ? with : without;
        var running = with.Skip != null ? without : with;

        Assert.Equal($"SomeTests.PlaysSomething (skipped: {skipped.Skip})", skipped.DisplayName);
        Assert.Null(running.Skip);
        Assert.Null(running.DisplayName);
    }
}
