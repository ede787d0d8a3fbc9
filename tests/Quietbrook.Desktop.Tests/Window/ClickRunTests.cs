using System.Text.RegularExpressions;

namespace Quietbrook.Desktop.Tests.Window;

/// <summary>
/// Clicks through the X server itself on Start and on the replies of a level: a click whose press
/// and release go together (a touchpad's tap, an assistive tool's) falls between two frames and
/// must click, and a click held as a hand holds it must click once.
/// </summary>
[Trait("Tier", "Process")]
public sealed partial class ClickRunTests : IDisposable
{
    // Where Start and the two replies are, in the window's own pixels at the size it opens at (540 x 960).
    private const int StartX = 270;
    private const int StartY = 595;
    private const int ReplyY = 792;
    private const int LeftX = 146;
    private const int RightX = 393;
    private const int Replies = 3;

    private readonly TestFolder _dir = GameProcess.TempDir();

    public void Dispose() => _dir.Dispose();

    [GeneratedRegex(@"^Line 1_(\d+): the correct reply is on the (left|right) button")]
    private static partial Regex Offered();

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Start_and_each_reply_take_one_click(bool held)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var server = OwnDisplay.Start();
        using var x = XTest.Open(server.name);
        // Self-voicing through a speech command that says nothing: its lines tell when the window
        // has opened and when the replies are offered.
        using var game = GameOnDisplay.Start(server.name, "--data-dir", _dir.path, "--verbose", "--scene", "Main", "--ads", "nofill",
            "--self-voicing", "on", "--speech-command", "true", "--exit-after", "120");
        game.WaitFor("Input: keys and clicks are read from the X server's own events, every press.");
        // The focus rests on Start once the start window is open.
        game.WaitFor(l => l.EndsWith(" narrator: Start.", StringComparison.Ordinal), "that Start has the focus");
        var window = x.WindowOf(game.pid);
        Assert.NotEqual(0u, window);
        Click(x, window, StartX, StartY, held);
        var offered = Offered().Match(game.WaitFor(l => Offered().IsMatch(l), "the first line's replies"));
        for (var reply = 1; reply <= Replies; reply++)
        {
            game.WaitFor(l => l.Contains(" narrator: One: ", StringComparison.Ordinal), $"reply {reply}'s offer");
            Click(x, window, offered.Groups[2].Value == "left" ? LeftX : RightX, ReplyY, held);
            var line = offered.Groups[1].Value;
            // The next line's replies come only after this one was answered; a click counted twice
            // would answer the next line too, before it was offered.
            var next = game.WaitFor(l => Offered().IsMatch(l) || l.StartsWith("Board: level 1 won", StringComparison.Ordinal), $"the line after {line}");
            if (!Offered().IsMatch(next))
            {
                break;
            }
            offered = Offered().Match(next);
            Assert.NotEqual(line, offered.Groups[1].Value);
        }
    }

    private static void Click(XTest x, nuint window, int atX, int atY, bool held)
    {
        if (!held)
        {
            x.Click(window, atX, atY);
            return;
        }
        x.Press(window, atX, atY);
        // The shape of a hand's click, not a wait for the game: it holds the button for a moment.
        Thread.Sleep(120);
        x.Release();
    }
}
