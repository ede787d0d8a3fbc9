using System.Text.Json;
using Quietbrook.Desktop.Cli;
using Quietbrook.Desktop.Rendering;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;
using Quietbrook.Platform.UI;

namespace Quietbrook.Desktop.Tests.Window;

/// <summary>
/// A headless run lays the game out as the window does: the same screens, at a portrait, the
/// shortest and a wide window's size, laid out in-process without a window and in the real window,
/// wrap every text into as many lines, as wide to within one part in a hundred, and scroll the same.
/// </summary>
[Trait("Tier", "Process")]
public class LayoutAgreementTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);
    private const string Screen = "-screen 0 2000x1200x24";
    private const int Seed = 7;

    // Each screen as the command line reaches it, and how long on the game's clock it has to settle.
    private static readonly Dictionary<string, (string[] args, double seconds)> Screens = new()
    {
        ["start"] = (["--scene", "Main"], 3),
        ["options"] = (["--scene", "Main", "--press", "Key:O@1.5"], 4),
        ["review"] = (["--scene", "Window:Review"], 3),
        ["conversation"] = (["--scene", "Main", "--press", "ButtonPlay@1"], 9),
    };

    public static TheoryData<string, int, int, int> Cases()
    {
        var data = new TheoryData<string, int, int, int>();
        foreach (var screen in Screens.Keys)
        {
            // The least portrait window, the shortest canvas (853⅓ units: a window lower than 640
            // pixels, as 853 × 480, opens 640 high), and a wide one (960 units), in the game's own font.
            foreach (var (w, h) in new[] { (360, 640), (1280, 640), (1280, 720) })
            {
                data.Add(screen, w, h, 0);
            }
        }
        // The reading font, chosen in an earlier run.
        data.Add("options", 1280, 640, 1);
        data.Add("conversation", 360, 640, 1);
        return data;
    }

    // Texts whose words, not their layout, differ between the two runs: the window has no sound
    // device under a virtual display (the headless run plays silently without asking), and it asks
    // for its ads in another order at start (the app-open ad first), so its banner shows another creative.
    private static readonly string[] ReadsOtherwise = ["Canvas/Options/Rim/Card/Body/Content/SoundSwitch/Label#", "AdLayer/BannerSlot/Banner/"];

    // A text, a scroll view (value: how far it scrolls) or the canvas (value: its height).
    private sealed record Item(string kind, string key, string text, float[] lines, float[] box, float value);

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void EveryTextWrapsAndEveryViewScrollsAsInTheWindow(string screen, int width, int height, int font)
    {
        var (args, seconds) = Screens[screen];
        var window = InTheWindow(args, seconds, width, height, font);
        var headless = Headless(args, seconds, width, height, font);

        var view = new CanvasView();
        view.Fit(width, height);
        Assert.Equal(view.CanvasHeight, Canvas(window), 2);
        Assert.Equal(view.CanvasHeight, Canvas(headless), 2);
        var faults = new List<string>();
        var keys = window.Keys.Union(headless.Keys).ToList();
        Assert.True(window.Values.Count(i => i.kind == "text") >= 4, $"the window shows only {window.Count} texts");
        foreach (var key in keys)
        {
            if (!window.TryGetValue(key, out var a) || !headless.TryGetValue(key, out var b))
            {
                faults.Add($"{key}: {(window.ContainsKey(key) ? "not headless" : "not in the window")}");
                continue;
            }
            if (a.kind == "canvas")
            {
                continue;
            }
            if (a.kind == "scroll")
            {
                if ((a.value > 0.5f) != (b.value > 0.5f) || !Near(a.value, b.value))
                {
                    faults.Add($"{key}: scrolls {a.value:F1} in the window, {b.value:F1} headless");
                }
                continue;
            }
            if (a.text != b.text)
            {
                if (!ReadsOtherwise.Any(p => key.StartsWith(p, StringComparison.Ordinal)))
                {
                    faults.Add($"{key}: reads '{a.text}' in the window, '{b.text}' headless");
                }
                continue;
            }
            if (a.lines.Length != b.lines.Length)
            {
                faults.Add($"{key} '{a.text}': {a.lines.Length} lines in the window, {b.lines.Length} headless");
                continue;
            }
            for (var i = 0; i < a.lines.Length; i++)
            {
                if (!Near(a.lines[i], b.lines[i]))
                {
                    faults.Add($"{key} '{a.text}': line {i} is {a.lines[i]:F2} wide in the window, {b.lines[i]:F2} headless");
                }
            }
            for (var i = 0; i < a.box.Length; i++)
            {
                if (!Near(a.box[i], b.box[i]))
                {
                    faults.Add($"{key} '{a.text}': its box is {string.Join(",", a.box.Select(v => v.ToString("F1")))} in the window, {string.Join(",", b.box.Select(v => v.ToString("F1")))} headless");
                    break;
                }
            }
        }
        output.WriteLine($"{screen} at {width} × {height}: {window.Count} texts and views compared");
        Assert.True(faults.Count == 0, $"{screen} at {width} × {height}:\n{string.Join("\n", faults)}");
    }

    // One unit in a hundred, and never less than half a unit (the window's clock and the headless one differ by a frame's rounding).
    private static bool Near(float a, float b) => MathF.Abs(a - b) <= MathF.Max(0.5f, MathF.Max(MathF.Abs(a), MathF.Abs(b)) / 100f);

    private static Dictionary<string, Item> InTheWindow(string[] args, double seconds, int width, int height, int font)
    {
        using var dir = GameProcess.TempDir();
        File.WriteAllText(Path.Combine(dir, "prefs.json"), $"{{\"npa\": 1, \"Font\": {font}, \"WindowGeometry\": \"0,0,{width},{height}\"}}");
        var dump = Path.Combine(dir, "window.jsonl");
        var (code, _, err) = GameProcess.RunOnAScreen(Screen, Limit,
            ["--data-dir", dir, "--seed", $"{Seed}", "--ads-seed", $"{Seed}", .. args, "--exit-after", $"{seconds}", "--dump-layout", dump]);
        Assert.True(code == 0, $"exit {code}: {err}");
        return Read(dump);
    }

    private static Dictionary<string, Item> Headless(string[] args, double seconds, int width, int height, int font)
    {
        using var dir = GameProcess.TempDir();
        File.WriteAllText(Path.Combine(dir, "prefs.json"), $"{{\"npa\": 1, \"Font\": {font}}}");
        var cl = CommandLine.Parse(["--headless", "--data-dir", dir, "--seed", $"{Seed}", "--ads-seed", $"{Seed}", .. args, "--exit-after", $"{seconds}"]);
        using var game = Program.ComposeHeadless(cl, new Program.Place(dir, null, TextResources.Shipped()), Seed);
        var view = new CanvasView();
        view.Fit(width, height);
        UiSystem.Of(game.Runtime).CanvasHeight = view.CanvasHeight;
        UiSystem.Of(game.Runtime).CanvasWidth = view.CanvasWidth;
        var host = new HeadlessHost(game.Runtime);
        host.Run((long)(60 * (seconds + 30)), () => ScriptedPresses.ExitDue(game.Runtime, seconds));
        Assert.True(ScriptedPresses.ExitDue(game.Runtime, seconds), "the headless run did not reach its end");
        var dump = Path.Combine(dir, "headless.jsonl");
        LayoutDump.Write(game.Runtime, dump);
        return Read(dump);
    }

    // Keyed by path, and by how many of that path came before (the chat's bubbles share names).
    private static Dictionary<string, Item> Read(string dump)
    {
        var items = new Dictionary<string, Item>();
        var seen = new Dictionary<string, int>();
        foreach (var line in File.ReadAllLines(dump))
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            var kind = e.GetProperty("kind").GetString()!;
            var path = e.GetProperty("path").GetString()!;
            var n = seen[path] = seen.GetValueOrDefault(path) + 1;
            var key = $"{path}#{n}";
            items[key] = kind == "text"
                ? new Item(kind, key, e.GetProperty("text").GetString()!,
                    [.. e.GetProperty("lines").EnumerateArray().Select(v => v.GetSingle())],
                    [e.GetProperty("x").GetSingle(), e.GetProperty("y").GetSingle(), e.GetProperty("w").GetSingle(), e.GetProperty("h").GetSingle()], 0f)
                : new Item(kind, key, "", [], [], e.GetProperty(kind == "canvas" ? "height" : "scrollable").GetSingle());
        }
        return items;
    }

    private static float Canvas(Dictionary<string, Item> items) => items.Values.Single(i => i.kind == "canvas").value;
}
