using Quietbrook.Desktop.Tests.Audio;
using Quietbrook.Desktop.Tests.Window;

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

        Assert.Equal($"SomeTests.PlaysSomething ({skipped.Skip})", skipped.DisplayName);
        Assert.Null(running.Skip);
        Assert.Null(running.DisplayName);
    }

    [Theory]
    [InlineData("DISPLAY and WAYLAND_DISPLAY are not set", "needs a display: run the suite under xvfb-run -a")]
    // A display that was named and does not answer is named: it is why a machine that has one skips.
    [InlineData("nothing answers at DISPLAY=:7 or WAYLAND_DISPLAY=wayland-7", "needs a display (nothing answers at DISPLAY=:7 or WAYLAND_DISPLAY=wayland-7): run the suite under xvfb-run -a")]
    public void A_window_test_without_a_display_is_one_short_line_with_the_advice_for_a_test_run(string missing, string reason)
    {
        var shown = new FactAttribute { Skip = WindowFactAttribute.Reason(missing) };
        SkippedTests.SayWhy(shown, "TheWindowOpens", "/src/tests/Window/WideWindowTests.cs");

        Assert.Equal(reason, shown.Skip);
        // The runner prints "Skipped" before the name: the name says why, once.
        Assert.Equal($"WideWindowTests.TheWindowOpens ({reason})", shown.DisplayName);
        Assert.Null(WindowFactAttribute.Reason(null));
    }
}
