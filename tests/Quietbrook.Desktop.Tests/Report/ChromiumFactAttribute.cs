namespace Quietbrook.Desktop.Tests.Report;

/// <summary>A test that renders a page in a real browser: skipped, saying why, where no Chromium is installed.</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute() => Skip = Browser() == null
        ? "Chromium is not installed (no chromium or chromium-browser on PATH); .ci/run installs Debian's chromium for this test."
        : null;

    /// <summary>The browser's path, or null.</summary>
    internal static string? Browser()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var name in new[] { "chromium", "chromium-browser" })
            {
                var path = Path.Combine(dir, name);
                if (File.Exists(path))
                {
                    return path;
                }
            }
        }
        return null;
    }
}
