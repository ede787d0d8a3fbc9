using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quietbrook.BareLoop;

/// <summary>
/// Draws what the game's "Main" screen shows in the middle of a conversation (the cream ground and
/// its four discs, the top bar, six bubbles of text, the tension bar, two answer buttons, the house
/// banner strip at the bottom with its picture, two lines, its button and "Ad" badge) straight
/// with Raylib calls, every frame, with the game's window flags and no engine at all. Its whole
/// process is the honest floor for the game's: same picture, same library, nothing else.
///
///   bareloop [--frames N] [--stats] [--screenshot FILE] [--still]
///
/// With --still it draws the picture once and then only polls the input at 60 Hz, sleeping
/// between polls, for N polls: the floor of any program that keeps a still window open and
/// answers its keys.
/// </summary>
public static unsafe class Program
{
    private const float CanvasWidth = 720f;
    private const float CanvasHeight = 1280f;
    private static readonly Color Letterbox = new(27, 42, 47, 255);
    private static readonly Color Ground = Hex(0xF6EFE6);
    private static readonly Color Sand = Hex(0xEFE2D2, 0.75f);
    private static readonly Color Sage = Hex(0xE3ECDF, 0.75f);
    private static readonly Color TopBar = Hex(0xEADBC8);
    private static readonly Color Counsellor = Hex(0xCFE3D4);
    private static readonly Color Patient = Hex(0xFFFBF5);
    private static readonly Color Ink = Hex(0x4A4039);
    private static readonly Color SoftInk = Hex(0x8A7B6E);
    private static readonly Color Accent = Hex(0xD9825B);
    private static readonly Color OnAccent = Hex(0xFFFFFF);
    private static readonly Color Track = Hex(0xE8D8C4);

    // Bubbles: counsellor (right) or patient (left), their lines; stacked from the top of the chat.
    private static readonly (bool patient, string[] lines)[] Bubbles =
    [
        (false, ["Hello, and welcome. There's no rush here. What", "would you like to talk about today?"]),
        (true, ["My final exams start in three weeks and I can't", "breathe when I think about them. My chest goes", "tight."]),
        (false, ["That sounds frightening. When your chest goes", "tight, what goes through your mind?"]),
        (true, ["That I'm going to fail. That everyone will finally", "see I'm not clever, I just work really hard."]),
        (false, ["So it feels like the exams could expose you. What", "would that cost you?"]),
        (true, ["My mum tells everyone I'm going to study", "medicine."]),
    ];

    /// <summary>
    /// The line breaks are made by hand: Answer centres each entry as it stands and never wraps, so
    /// a longer entry would run past the 334-wide button.
    /// </summary>
    private static readonly string[] LeftReply = ["So your mum's hopes are", "riding on this too. Is medicine", "something you want?"];
    private static readonly string[] RightReply = ["Your mum only wants the best", "for you. You should be grateful", "she believes in you."];

    /// <summary>
    /// The centre of both answer buttons: at 206 high they span -314 to -520, which leaves 20 units
    /// above the banner's top edge at -540.
    /// </summary>
    private const float AnswerY = -417f;
    private const float BannerHeight = 100f;

    /// <summary>
    /// Screen pixels per canvas unit; with _centre, the window's middle in pixels, it is rewritten
    /// by Fit and read by the drawing helpers.
    /// </summary>
    private static float _scale = 1f;
    private static Vector2 _centre;

    public static int Main(string[] args)
    {
        var frames = 0;
        var stats = false;
        var still = false;
        string? shot = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var n) && n > 0:
                    frames = n;
                    i++;
                    break;
                case "--stats":
                    stats = true;
                    break;
                case "--still":
                    still = true;
                    break;
                case "--screenshot" when i + 1 < args.Length:
                    shot = args[++i];
                    frames = frames == 0 ? 30 : frames;
                    break;
                default:
                    Console.Error.WriteLine($"bareloop: unknown or incomplete option '{args[i]}'; usage: bareloop [--frames N] [--stats] [--screenshot FILE] [--still]");
                    return 1;
            }
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(540, 960, "Quietbrook bare loop");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("bareloop: could not open the window (no display?).");
            return 1;
        }
        Raylib.SetTargetFPS(60);
        var dir = Path.Combine(AppContext.BaseDirectory, "Resources");
        Fit();
        var text = Raylib.LoadFontEx(Path.Combine(dir, "fonts", "OpenSans-Regular.ttf"), Px(27), null, 0);
        var small = Raylib.LoadFontEx(Path.Combine(dir, "fonts", "OpenSans-Regular.ttf"), Px(20), null, 0);
        var hint = Raylib.LoadFontEx(Path.Combine(dir, "fonts", "OpenSans-Regular.ttf"), Px(18), null, 0);
        var title = Raylib.LoadFontEx(Path.Combine(dir, "fonts", "OpenSans-Semibold.ttf"), Px(34), null, 0);
        var gear = Raylib.LoadTexture(Path.Combine(dir, "textures", "gear.png"));
        var bold = Raylib.LoadFontEx(Path.Combine(dir, "fonts", "OpenSans-Semibold.ttf"), Px(24), null, 0);
        var boldSmall = Raylib.LoadFontEx(Path.Combine(dir, "fonts", "OpenSans-Semibold.ttf"), Px(22), null, 0);
        var picture = Raylib.LoadTexture(Path.Combine(dir, "textures", "ads", "journal.png"));
        var banner = new BannerFonts(bold, boldSmall, small, picture);
        var strings = new Utf8Strings();

        var clock = Stopwatch.StartNew();
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        long alloc0 = 0;
        var gc0 = (0, 0, 0);
        var drawn = 0;
        while (!Raylib.WindowShouldClose() && (frames == 0 || drawn < frames))
        {
            if (drawn == 1)
            {
                // Counted from the second frame on: the first holds the driver's own warm-up.
                alloc0 = GC.GetAllocatedBytesForCurrentThread();
                gc0 = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            }
            if (still && drawn > 0)
            {
                PollAtTheNextSlot(clock, drawn);
                drawn++;
                continue;
            }
            Fit();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Letterbox);
            var canvas = Screen(-CanvasWidth / 2f, CanvasHeight / 2f, CanvasWidth, CanvasHeight);
            Raylib.BeginScissorMode((int)canvas.X, (int)canvas.Y, (int)MathF.Ceiling(canvas.Width), (int)MathF.Ceiling(canvas.Height));
            DrawPicture(text, small, hint, title, gear, strings);
            DrawBanner(banner, strings);
            Raylib.EndScissorMode();
            if (shot != null && drawn + 1 == frames)
            {
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, shot);
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
            drawn++;
        }
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu0;
        var alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        var measured = Math.Max(1, drawn - 1);
        Raylib.UnloadTexture(gear);
        Raylib.UnloadTexture(picture);
        Raylib.UnloadFont(bold);
        Raylib.UnloadFont(boldSmall);
        Raylib.UnloadFont(text);
        Raylib.UnloadFont(small);
        Raylib.UnloadFont(hint);
        Raylib.UnloadFont(title);
        Raylib.CloseWindow();
        if (stats)
        {
            using var self = Process.GetCurrentProcess();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frames={drawn} wall_s={clock.Elapsed.TotalSeconds:F3} cpu_ms_per_frame={cpu.TotalMilliseconds / Math.Max(1, drawn):F3} alloc_bytes_per_frame={alloc / measured} gc0={GC.CollectionCount(0) - gc0.Item1} gc1={GC.CollectionCount(1) - gc0.Item2} gc2={GC.CollectionCount(2) - gc0.Item3} peak_mib={self.PeakWorkingSet64 / (1024.0 * 1024.0):F1}"));
        }
        strings.Dispose();
        return 0;
    }

    // Sleeps to the next sixtieth of a second from the start, then reads the devices once.
    private static void PollAtTheNextSlot(Stopwatch clock, int slot)
    {
        var wait = slot / 60.0 - clock.Elapsed.TotalSeconds;
        if (wait > 0)
        {
            Thread.Sleep(TimeSpan.FromMilliseconds(Math.Ceiling(wait * 1000)));
        }
        Raylib.PollInputEvents();
    }

    private static void DrawPicture(Font text, Font small, Font hint, Font title, Texture2D gear, Utf8Strings s)
    {
        // The ground and its discs.
        Rect(0f, 0f, 1120f, 1720f, 0f, Ground);
        Disc(-270f, 430f, 300f, Sand);
        Disc(300f, -170f, 380f, Sage);
        Disc(-230f, -560f, 240f, Sand);
        Disc(290f, 560f, 190f, Sage);

        // The chat: bubbles of up to 500 wide, 27-unit text on lines of 26.7, 12 apart.
        var top = 536f - 18f;
        foreach (var (patient, lines) in Bubbles)
        {
            // Padding of 14 above and 16 below the lines: two lines give 83.4, three give 110.1.
            var h = 14f + 16f + lines.Length * 26.7f;
            var w = 500f;
            // Rect wants a centre, so the 500-wide bubble is placed half its width in from the
            // edge at -320 or 320, giving -70 for the patient and 70 for the counsellor.
            var x = patient ? -320f + w / 2f : 320f - w / 2f;
            Rect(x, top - h / 2f, w, h, 24f, patient ? Patient : Counsellor);
            for (var i = 0; i < lines.Length; i++)
            {
                Line(text, s.Of(lines[i]), x - w / 2f + 24f, top - 14f - i * 26.7f, Ink);
            }
            // Y points up, so moving down the chat subtracts: after a first bubble of two lines
            // the next top is 518 - 83.4 - 12 = 422.6.
            top -= h + 12f;
        }

        // The tension bar and its caption.
        Line(small, s.Of("Tension"), -300f, -260f + 14f, SoftInk);
        Rect(0f, -286f, 600f, 14f, 7f, Track);

        // The two answer buttons, a gutter above the banner strip with their captions and key hints.
        Answer(text, hint, s, -175f, LeftReply, "1");
        Answer(text, hint, s, 175f, RightReply, "2");

        // The top bar: the patient, the settings button and its gear.
        Rect(0f, 590f, 720f, 100f, 0f, TopBar);
        Line(title, s.Of("Patient 1"), -330f, 590f + 24f, Ink);
        Disc(298f, 590f, 38f, Ground);
        // Screen takes the left and top edges, so half of the 50-unit size is taken off x and
        // added to y to centre the gear on its disc.
        var g = Screen(298f - 25f, 590f + 25f, 50f, 50f);
        Raylib.DrawTexturePro(gear, new Rectangle(0, 0, gear.Width, gear.Height), g, Vector2.Zero, 0f, Ink);
    }

    private static void Answer(Font text, Font hint, Utf8Strings s, float x, string[] lines, string key)
    {
        Rect(x, AnswerY, 334f, 206f, 28f, Accent);
        var lineHeight = 27f * 1.05f;
        // The top of the first line, placed so that the block is centred on the button: three
        // lines of 28.35 start 42.525 above AnswerY, at -374.475.
        var first = AnswerY + lines.Length * lineHeight / 2f;
        for (var i = 0; i < lines.Length; i++)
        {
            var p = s.Of(lines[i]);
            // MeasureTextEx answers in screen pixels because BaseSize is in pixels; dividing by
            // _scale brings the width back to canvas units.
            var width = Raylib.MeasureTextEx(text, p, text.BaseSize, 0f).X / _scale;
            Line(text, p, x - width / 2f, first - i * lineHeight, OnAccent);
        }
        var k = s.Of(key);
        // The key hint hangs below the button: 103 is half its height and 8 the gap, so its top is
        // at -528.
        Line(hint, k, x - Raylib.MeasureTextEx(hint, k, hint.BaseSize, 0f).X / _scale / 2f, AnswerY - 103f - 8f, SoftInk);
    }

    private static void DrawBanner(BannerFonts f, Utf8Strings s)
    {
        // The strip: paper-white ground under a thin rim, across the bottom of the canvas.
        var y = -CanvasHeight / 2f + BannerHeight / 2f;
        Rect(0f, y, CanvasWidth, BannerHeight, 0f, Patient);
        // Centred 1.5 below the strip's top edge, so the 3-unit rim lies wholly inside the strip.
        Rect(0f, y + BannerHeight / 2f - 1.5f, CanvasWidth, 3f, 0f, Track);
        // The "Ad" badge.
        Rect(-318f, y, 57.6f, 32.4f, 7.2f, Ink);
        Centred(f.Bold, s.Of("Ad"), -318f, y, Patient);
        // The creative's picture.
        var r = Screen(-210f - 60f, y + 31.5f, 120f, 63f);
        // The tint multiplies the texture's colours, so white leaves the picture as it is.
        Raylib.DrawTexturePro(f.Picture, new Rectangle(0, 0, f.Picture.Width, f.Picture.Height), r, Vector2.Zero, 0f, OnAccent);
        // Headline and advertiser.
        Line(f.Bold, s.Of("Quietbrook Journal"), -140f, y + 14f + 16f, Ink);
        Line(f.Small, s.Of("Quietbrook"), -140f, y - 22f + 13f, Ink);
        // The call to action: a dark pill with its caption.
        Rect(262f, y, 170f, 60f, 30f, Ink);
        Centred(f.BoldSmall, s.Of("Install"), 262f, y, Patient);
    }

    private static void Centred(Font font, sbyte* text, float cx, float cy, Color c)
    {
        // The measured size is turned from pixels into canvas units. Half the height is then
        // added, not subtracted, because Line wants the top edge and y points up.
        var m = Raylib.MeasureTextEx(font, text, font.BaseSize, 0f) / _scale;
        Line(font, text, cx - m.X / 2f, cy + m.Y / 2f, c);
    }

    private static void Fit()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        // The smaller ratio keeps the whole canvas visible. A 1000 by 960 window gives min(1.39,
        // 0.75) = 0.75, so the canvas is 540 pixels wide with 230 left over on each side.
        _scale = MathF.Min(w / CanvasWidth, h / CanvasHeight);
        _centre = new Vector2(w / 2f, h / 2f);
    }

    /// <summary>
    /// MathF.Round sends halves to the even number: at a scale of 0.75, 22 units are 16.5 and
    /// become 16, while 34 are 25.5 and become 26.
    /// </summary>
    private static int Px(float units) => (int)MathF.Round(units * _scale);

    /// <summary>A canvas rectangle (left, top, width, height; y up) on the screen.</summary>
    private static Rectangle Screen(float left, float top, float w, float h) =>
        new(_centre.X + left * _scale, _centre.Y - top * _scale, w * _scale, h * _scale);

    private static void Rect(float cx, float cy, float w, float h, float radius, Color c)
    {
        var r = Screen(cx - w / 2f, cy + h / 2f, w, h);
        if (radius <= 0f)
        {
            Raylib.DrawRectangleRec(r, c);
            return;
        }
        // Raylib wants roundness as a share of the shorter side, from 0 to 1: radius 30 on the 170
        // by 60 pill gives 1, fully round ends. Zero segments lets Raylib choose the smoothness.
        Raylib.DrawRectangleRounded(r, MathF.Min(1f, radius * 2f / MathF.Min(w, h)), 0, c);
    }

    private static void Disc(float cx, float cy, float radius, Color c) =>
        Raylib.DrawCircleV(new Vector2(_centre.X + cx * _scale, _centre.Y - cy * _scale), radius * _scale, c);

    /// <summary>
    /// The position is rounded to whole pixels and the font drawn at its own BaseSize, so glyphs
    /// are neither scaled nor placed between pixels.
    /// </summary>
    private static void Line(Font font, sbyte* text, float left, float top, Color c) =>
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(_centre.X + left * _scale), MathF.Round(_centre.Y - top * _scale)), font.BaseSize, 0f, c);

    /// <summary>
    /// The byte casts keep the low eight bits of each shift: 0xF6EFE6 gives F6, EF and E6. An alpha
    /// of 0.75 becomes 191.
    /// </summary>
    private static Color Hex(uint rgb, float alpha = 1f) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, (byte)MathF.Round(alpha * 255f));

    /// <summary>What the banner strip is drawn with.</summary>
    private readonly record struct BannerFonts(Font Bold, Font BoldSmall, Font Small, Texture2D Picture);

    /// <summary>The lines as UTF-8, made once, so a frame allocates nothing.</summary>
    private sealed class Utf8Strings : IDisposable
    {
        private readonly Dictionary<string, nint> _made = new(StringComparer.Ordinal);

        /// <summary>
        /// The cache owns the pointer, so callers must not free it or use it after Dispose. Nothing
        /// is evicted, so pass only a fixed set of strings, not text that changes by the frame.
        /// </summary>
        public sbyte* Of(string s)
        {
            if (!_made.TryGetValue(s, out var p))
            {
                p = Marshal.StringToCoTaskMemUTF8(s);
                _made[s] = p;
            }
            return (sbyte*)p;
        }

        /// <summary>
        /// Clearing after freeing means a second call frees nothing twice.
        /// </summary>
        public void Dispose()
        {
            foreach (var p in _made.Values)
            {
                Marshal.FreeCoTaskMem(p);
            }
            _made.Clear();
        }
    }
}
