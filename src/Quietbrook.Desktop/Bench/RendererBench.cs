/*
 * Measures the average cost of a frame once a warm-up has passed, driven by the host's per-frame
 * callback. Run installs that callback before it starts the host and prints the result only after
 * the host has returned. In bare mode the callback hands over to RunBare, which lets
 * CapturePainter record one walk of the UI tree as Commands and then replays that list in its own
 * loop. Both paths format their figures through Line, so the two outputs can be compared field by
 * field.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Quietbrook.Desktop.Rendering;
using Quietbrook.Desktop.Window;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;
using Raylib_cs;
using UiColor = Quietbrook.Platform.UI.Color;
using UiImage = Quietbrook.Platform.UI.Image;

namespace Quietbrook.Desktop.Bench;

/// <summary>
/// Hidden benchmark runs of the widget demo, uncapped: either our whole frame (runtime, layout and
/// the tree walk onto the window) or a bare Raylib loop that draws the same visible rectangles and
/// text lines from a list made once. Prints CPU and wall time per frame of the measured frames.
/// </summary>
internal static class RendererBench
{
    private const int WarmupFrames = 60;

    public static int Run(Runtime runtime, WindowOptions options, bool bare)
    {
        // Zero or a negative count falls back to 600, which also keeps the per-frame divisions
        // below away from zero.
        var measured = options.Frames > 0 ? options.Frames : 600;
        var host = new WindowHost(runtime, options with { Frames = 0, Screenshot = null });
        var cpu0 = TimeSpan.Zero;
        var main0 = TimeSpan.Zero;
        var wall = new Stopwatch();
        long alloc0 = 0;
        string? result = null;
        host.AfterFrame = h =>
        {
            // The baselines are taken when the 60th frame is done, so with 600 measured frames the
            // closing readings come at frame 660 and span exactly 600.
            if (h.Frames == WarmupFrames)
            {
                // The whole bare loop runs inside this single callback, so the baselines below are
                // not needed for it.
                if (bare)
                {
                    result = RunBare(h, measured);
                    return true;
                }
                cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
                main0 = ThreadCpu();
                alloc0 = GC.GetAllocatedBytesForCurrentThread();
                wall.Start();
            }
            if (!bare && h.Frames == WarmupFrames + measured)
            {
                var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu0;
                // This counter covers the calling thread only, and the integer division drops
                // fractions: 1000 bytes over 600 frames prints 1.
                var alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
                result = Line("ours", measured, cpu, ThreadCpu() - main0, wall.Elapsed, h.Ui.Renderer.DrawnCount) +
                    string.Create(CultureInfo.InvariantCulture, $" alloc_bytes_per_frame={alloc / measured}");
                return true;
            }
            return false;
        };
        var code = host.Run();
        // A null result means the host returned before the last measured frame; an exit code of 0
        // then becomes 1 so that a calling script sees the failure.
        if (result == null)
        {
            Console.Error.WriteLine("quietbrook: the benchmark ended before it was measured.");
            return code == 0 ? 1 : code;
        }
        Console.WriteLine(result);
        return code;
    }

    /// <summary>
    /// Takes totals, not averages: 1200 ms over 600 frames prints 2.000.
    /// </summary>
    private static string Line(string which, int frames, TimeSpan cpu, TimeSpan mainCpu, TimeSpan wall, int drawn) =>
        string.Create(CultureInfo.InvariantCulture,
            $"renderer={which} frames={frames} drawn={drawn} cpu_ms_per_frame={cpu.TotalMilliseconds / frames:F3} main_thread_cpu_ms_per_frame={mainCpu.TotalMilliseconds / frames:F3} wall_ms_per_frame={wall.TotalMilliseconds / frames:F3}");

    // CPU time of the calling thread (the window's): the process figure also holds the GL driver's
    // worker threads, which a software renderer keeps busy.
    private static TimeSpan ThreadCpu()
    {
        try
        {
            var stat = File.ReadAllText("/proc/thread-self/stat");
            // The thread name stands in parentheses and may itself hold spaces or brackets, so
            // splitting starts after the last one. Index 0 is then the state, and 11 and 12 are
            // user and system time.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            // Counts 100 ticks to the second, so 250 ticks give 2.5 s and steps finer than 10 ms
            // don't show.
            return TimeSpan.FromSeconds(ticks / 100.0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            // Where the file can't be read, both readings are zero and the printed thread figure
            // is 0.000.
            return TimeSpan.Zero;
        }
    }

    private static unsafe string RunBare(WindowHost host, int frames)
    {
        var capture = new CapturePainter(host.view, host.painter);
        // Recording happens before the clocks start, so the tree walk and the text conversion stay
        // out of the figures.
        host.Ui.Renderer.Render(capture);
        var cmds = capture.Commands;
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var main0 = ThreadCpu();
        var wall = Stopwatch.StartNew();
        var bg = new Raylib_cs.Color(27, 42, 47, 255);
        for (var f = 0; f < frames; f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(bg);
            for (var i = 0; i < cmds.Count; i++)
            {
                var c = cmds[i];
                switch (c.Kind)
                {
                    case 0:
                        // Ends the previous clip first, because each clip command replaces the
                        // last one instead of nesting in it.
                        Raylib.EndScissorMode();
                        Raylib.BeginScissorMode((int)c.Rect.X, (int)c.Rect.Y, (int)c.Rect.Width, (int)c.Rect.Height);
                        break;
                    case 1:
                        if (c.Roundness > 0f)
                        {
                            Raylib.DrawRectangleRounded(c.Rect, c.Roundness, 0, c.Color);
                        }
                        else
                        {
                            Raylib.DrawRectangleRec(c.Rect, c.Color);
                        }
                        break;
                    default:
                        // For text, Rect holds the top-left corner and, as its height, the font
                        // size.
                        Raylib.DrawTextEx(c.Font, (sbyte*)c.Utf8, new Vector2(c.Rect.X, c.Rect.Y), c.Rect.Height, 0f, c.Color);
                        break;
                }
            }
            // Without this the last clip would still be active when the next frame clears its
            // background.
            Raylib.EndScissorMode();
            Raylib.EndDrawing();
        }
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu0;
        var line = Line("bare", frames, cpu, ThreadCpu() - main0, wall.Elapsed, capture.Graphics);
        // The list owns the unmanaged strings and every frame reads the same pointers, so they're
        // freed only after the last draw. Clips and rectangles leave Utf8 at zero.
        foreach (var c in cmds)
        {
            if (c.Utf8 != 0)
            {
                Marshal.FreeCoTaskMem(c.Utf8);
            }
        }
        return line;
    }

    private struct Command
    {
        public int Kind; // 0 clip, 1 rectangle, 2 text line
        public Rectangle Rect;
        /// <summary>
        /// A fraction of half the shorter side, not pixels; zero selects the plain rectangle call.
        /// </summary>
        public float Roundness;
        public Raylib_cs.Color Color;
        public Font Font;
        public nint Utf8;
    }

    /// <summary>Turns one frame of the walk into plain screen-space draw commands.</summary>
    private sealed class CapturePainter(CanvasView view, RaylibPainter painter) : IUiPainter
    {
        public readonly List<Command> Commands = new();
        /// <summary>
        /// Counts graphics, not commands: a text of three lines adds one here and three to
        /// Commands.
        /// </summary>
        public int Graphics;

        public void SetClip(in CanvasRect clip)
        {
            var (x, y, w, h) = view.ToScreen(clip);
            // Whole numbers here mean the later int casts lose nothing: x 10.6 and width 20.2
            // become 10 and 21.
            Commands.Add(new Command { Kind = 0, Rect = new Rectangle(MathF.Floor(x), MathF.Floor(y), MathF.Ceiling(w), MathF.Ceiling(h)) });
        }

        public void DrawImage(UiImage image, in Matrix3x2 m, UiColor tint)
        {
            Graphics++;
            var (lx, ly, lw, lh) = image.RectTransform.LocalRect;
            // Local y grows upwards, so the top-left corner on screen is the one at ly + lh.
            var a = view.ToScreen(Vector2.Transform(new Vector2(lx, ly + lh), m));
            // A partial fill shortens the rectangle from the right: 0.5 of a width of 200 leaves
            // 100.
            var w = lw * image.FillAmount * view.Scale;
            var h = lh * view.Scale;
            // Capped at half the shorter side, which keeps Roundness at 1 or below. A 100 by 40
            // rectangle with radius 10 gets 20 / 40 = 0.5; a radius under half a pixel gives 0,
            // which also avoids dividing by a zero side.
            var r = MathF.Min(image.CornerRadius * view.Scale, MathF.Min(w, h) / 2f);
            Commands.Add(new Command
            {
                Kind = 1,
                Rect = new Rectangle(a.X, a.Y, w, h),
                Roundness = r >= 0.5f ? r * 2f / MathF.Min(w, h) : 0f,
                Color = Rl(tint),
            });
        }

        public void DrawText(Text text, in Matrix3x2 m, UiColor tint)
        {
            Graphics++;
            var lines = text.Lines;
            var px = (int)MathF.Round(text.FontSize * painter.AtlasScale);
            var font = AtlasFont(text.Bold, px);
            // Half of the line's spare height: a 30 line with 24 text gives 3, subtracted below to
            // move the text down, as local y grows upwards.
            var inset = (text.LineHeight - text.FontSize) / 2f;
            for (var i = 0; i < lines.Length; i++)
            {
                var tl = text.LineTopLeft(i);
                var o = view.ToScreen(Vector2.Transform(new Vector2(tl.X, tl.Y - inset), m));
                var s = text.Value.Substring(lines[i].Start, lines[i].Length);
                Commands.Add(new Command
                {
                    Kind = 2,
                    Rect = new Rectangle(MathF.Round(o.X), MathF.Round(o.Y), 0, px),
                    Color = Rl(tint),
                    Font = font,
                    Utf8 = Marshal.StringToCoTaskMemUTF8(s),
                });
            }
        }

        private Font AtlasFont(bool bold, int px) => painter.Atlas(bold, px).Font;

        private static Raylib_cs.Color Rl(UiColor c) => new(UiColor.Byte(c.R), UiColor.Byte(c.G), UiColor.Byte(c.B), UiColor.Byte(c.A));
    }
}
