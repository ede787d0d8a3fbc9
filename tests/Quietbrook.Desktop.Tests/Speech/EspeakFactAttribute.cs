namespace Quietbrook.Desktop.Tests.Speech;

/// <summary>A test that speaks into WAV files through espeak-ng: skipped, saying why, where there is none.</summary>
public sealed class EspeakFactAttribute : FactAttribute
{
    public EspeakFactAttribute()
    {
        if (OnPath("espeak-ng") == null || OnPath("bash") == null)
        {
            Skip = "Needs espeak-ng and bash on PATH (.ci/run installs espeak-ng): the test speaks into WAV files.";
        }
    }

    public static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, program))
            .FirstOrDefault(File.Exists);
}
