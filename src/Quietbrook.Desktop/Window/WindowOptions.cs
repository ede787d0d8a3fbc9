namespace Quietbrook.Desktop.Window;

/// <summary>How a window run ends and what it leaves behind.</summary>
/// <param name="Screenshot">Write the picture of the last frame here (PNG), then exit.</param>
/// <param name="Frames">Stop after this many frames; 0 runs until the window closes.</param>
/// <param name="ExitAfterSeconds">Stop after this many seconds of the game's clock (the one --press counts), once no press waits for its button; 0 never.</param>
/// <param name="Uncapped">Draw as fast as possible instead of at 60 frames a second (benchmarks).</param>
internal sealed record WindowOptions(string? Screenshot, int Frames, double ExitAfterSeconds, bool Uncapped)
{
    /// <summary>The window, when it was opened before the host was made (while the game was composed); null opens it in the host.</summary>
    public OpenedWindow? Opened { get; init; }

    /// <summary>Where the layout is written when the run ends (--dump-layout); null writes none.</summary>
    public string? DumpLayout { get; init; }
}
