/*
 * Starts the game on a data directory, then compares the size of its screenshot with the window
 * geometry it left in prefs.json. RunWith makes one such run, and each test owns the directory and
 * deletes it at the end, so several runs can share it.
 */
using System.Text.Json;
using Quietbrook.Desktop.Window;
using Quietbrook.Game.Scenes;

namespace Quietbrook.Desktop.Tests.Window;

/// <summary>The window keeps its size and place in the preferences from one run to the next.</summary>
[Trait("Tier", "Process")]
public class WindowRestoreTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Null prefs leave the directory as it is; other text replaces prefs.json before the start.
    /// The geometry returned is what the file holds after the game has exited, or null when the key
    /// is absent.
    /// </summary>
    private static (PngReader shot, string? saved) RunWith(string dir, string? prefs)
    {
        if (prefs != null)
        {
            File.WriteAllText(Path.Combine(dir, "prefs.json"), prefs);
        }
        var png = Path.Combine(dir, "shot.png");
        var (code, _, err) = GameProcess.Run(Limit, "--data-dir", dir, "--scene", WidgetDemoScene.Name, "--screenshot", png, "--frames", "10");
        Assert.True(code == 0, $"exit {code}: {err}");
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
        var saved = doc.RootElement.TryGetProperty(WindowGeometry.PrefKey, out var g) ? g.GetString() : null;
        return (PngReader.Read(png), saved);
    }

    [WindowFact]
    public void ASavedSizeIsRestoredAndTheWindowIsSavedAgainOnTheWayOut()
    {
        var dir = GameProcess.TempDir();
        try
        {
            // First run: no geometry yet; the window opens at its start size and is remembered.
            var (first, saved) = RunWith(dir, null);
            Assert.Equal((WindowHost.StartWidth, WindowHost.StartHeight), (first.width, first.height));
            Assert.Equal((WindowHost.StartWidth, WindowHost.StartHeight), Size(saved));

            // The player made it smaller and moved it; the next run opens it so.
            var (second, again) = RunWith(dir, "{\"" + WindowGeometry.PrefKey + "\": \"60,40,400,700\"}");
            Assert.Equal((400, 700), (second.width, second.height));
            // The screenshot shows only the size; that the place 60,40 was kept is seen from the
            // text saved on the way out.
            Assert.Equal("60,40,400,700", again);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [WindowFact]
    public void AWindowSavedSmallerThanTheSmallestReadableOneOpensAtTheSmallest()
    {
        var dir = GameProcess.TempDir();
        try
        {
            var (shot, _) = RunWith(dir, "{\"" + WindowGeometry.PrefKey + "\": \"60,40,200,300\"}");
            // The smallest size is pinned here in numbers, so changing either constant fails this
            // test. The saved 200 x 300 lies below it both ways, so the window must open at 360 x
            // 640.
            Assert.Equal((360, 640), (WindowHost.MinWidth, WindowHost.MinHeight));
            Assert.Equal((WindowHost.MinWidth, WindowHost.MinHeight), (shot.width, shot.height));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Takes width and height from the saved text, "60,40,400,700" giving (400, 700); missing or
    /// unreadable text fails the test with the text quoted.
    /// </summary>
    private static (int, int) Size(string? saved)
    {
        var g = WindowGeometry.Parse(saved) ?? throw new Xunit.Sdk.XunitException($"no window geometry saved: '{saved}'");
        return (g.Width, g.Height);
    }
}
