namespace Quietbrook.Desktop.Tests.Window;

/// <summary>
/// Key taps through the X server itself, press and release sent back to back (as an assistive tool
/// or a quick finger sends them): each falls between two frames, and each must count, also when
/// two come within one millisecond of each other.
/// </summary>
[Trait("Tier", "Process")]
public sealed class KeyTapRunTests : IDisposable
{
    private readonly TestFolder _dir = GameProcess.TempDir();

    public void Dispose() => _dir.Dispose();

    [WindowFact]
    public void Every_instant_tap_of_v_toggles_self_voicing()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var server = OwnDisplay.Start();
        using var x = XTest.Open(server.name);
        // Off at the start whatever the desktop says of a screen reader: the first tap turns it on.
        using var game = GameOnDisplay.Start(server.name, "--data-dir", _dir.path, "--verbose", "--ads", "nofill", "--exit-after", "80", "--self-voicing", "off");
        // The first scene is drawn and its frames read the keys.
        game.WaitFor("init");
        for (var tap = 1; tap <= 6; tap++)
        {
            // Over the window (it opens in the middle of the screen), where the key goes.
            x.MovePointer(640, 512);
            x.Tap(XTest.KeyV);
            // The next tap follows the answer at once: often within the same millisecond of the
            // server's clock as the last, which a filter below Raylib takes for one press.
            game.WaitFor(tap % 2 == 1 ? "Self-voicing is on." : "Self-voicing is off.");
        }
    }
}
