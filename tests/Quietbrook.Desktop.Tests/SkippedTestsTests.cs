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

        Assert.Equal($"SomeTests.PlaysSomething (skipped: {skipped.Skip})", skipped.DisplayName);
        Assert.Null(running.Skip);
        Assert.Null(running.DisplayName);
    }

    [Theory]
    [InlineData("DISPLAY and WAYLAND_DISPLAY are not set")]
    [InlineData("nothing answers at DISPLAY=:7 or WAYLAND_DISPLAY=wayland-7")]
    public void A_window_test_without_a_display_is_one_short_line_with_the_advice_for_a_test_run(string missing)
    {
        var reason = WindowFactAttribute.Reason(missing)!;
        var shown = new FactAttribute { Skip = reason };
        SkippedTests.SayWhy(shown, "TheWindowOpens", "/src/tests/Window/WideWindowTests.cs");

        Assert.Equal($"no display ({missing}): run under xvfb-run -a", reason);
        // The game's advice to a player (run it --headless) is no advice for a test that needs its window.
        Assert.DoesNotContain("--headless", reason, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', shown.DisplayName);
        Assert.True(shown.DisplayName.Length <= 140, shown.DisplayName);
        Assert.Null(WindowFactAttribute.Reason(null));
    }
}
