/*
 * Sends messages through Raylib's own TraceLog and compares what arrives in the captured Log,
 * where a null line in a case means that nothing may arrive.
 */
using Quietbrook.Desktop.Window;
using Quietbrook.Platform.Engine;
using Raylib_cs;

namespace Quietbrook.Desktop.Tests.Window;

public class RaylibLogTests
{
    [Theory]
    [InlineData(TraceLogLevel.Info, "INIT: probe info", null)]
    [InlineData(TraceLogLevel.Debug, "probe debug", null)]
    [InlineData(TraceLogLevel.Warning, "AUDIO: probe warning", "Raylib: AUDIO: probe warning")]
    [InlineData(TraceLogLevel.Error, "probe error", "Raylib: probe error")]
    // Raylib's texts are printf formats: they are expanded, not copied.
    [InlineData(TraceLogLevel.Warning, "at 100%% of %%s", "Raylib: at 100% of %s")]
    public void Warnings_and_errors_reach_the_log_and_information_does_not(TraceLogLevel level, string text, string? line)
    {
        // The hook must be in place before the message is sent.
        RaylibLog.Install();
        using var log = Log.Capture();

        Raylib.TraceLog(level, text);

        // Only lines with "probe" or "100" count, so unrelated log lines cannot fail a case.
        Assert.Equal(line == null ? [] : [line], log.Lines.Where(l => l.Contains("probe", StringComparison.Ordinal) || l.Contains("100", StringComparison.Ordinal)));
    }
}
