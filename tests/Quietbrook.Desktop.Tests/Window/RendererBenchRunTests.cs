/*
 * Runs the game twice in turn with equal bubble and frame counts, the second time with
 * --bench-bare, and checks the form of each run's standard output, not its speed.
 */
namespace Quietbrook.Desktop.Tests.Window;

/// <summary>The README's renderer benchmark, ours and the bare replay, as a short run: each prints its one line of figures.</summary>
[Trait("Tier", "Process")]
public class RendererBenchRunTests
{
    /// <summary>
    /// Applies to each run separately; past it the game is killed and the test fails.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    [WindowFact]
    public void Both_renderers_run_the_bubble_demo_and_print_their_figures()
    {
        using var dir = GameProcess.TempDir();

        var (code, ours, err) = GameProcess.Run(Limit, "--data-dir", dir, "--bench-bubbles", "200", "--frames", "70");
        Assert.True(code == 0, err);
        var (bareCode, bare, bareErr) = GameProcess.Run(Limit, "--data-dir", dir, "--bench-bubbles", "200", "--frames", "70", "--bench-bare");
        Assert.True(bareCode == 0, bareErr);

        // Anchored at both ends, so any extra line on standard output fails the match.
        Assert.Matches(@"^renderer=ours frames=70 drawn=\d+ cpu_ms_per_frame=[\d.]+ main_thread_cpu_ms_per_frame=[\d.]+ wall_ms_per_frame=[\d.]+ alloc_bytes_per_frame=\d+$", ours.Trim());
        // The bare line must end at the wall time, with no allocation figure.
        Assert.Matches(@"^renderer=bare frames=70 drawn=\d+ cpu_ms_per_frame=[\d.]+ main_thread_cpu_ms_per_frame=[\d.]+ wall_ms_per_frame=[\d.]+$", bare.Trim());
    }
}
