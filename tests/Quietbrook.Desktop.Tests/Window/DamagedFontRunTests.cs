namespace Quietbrook.Desktop.Tests.Window;

/// <summary>
/// The game beside a damaged font: a copy of the built program whose Resources/fonts holds a
/// truncated file (the rest links back to the build). It must refuse in one line, exit 1, and not
/// let the native font code near the file.
/// </summary>
[Trait("Tier", "Process")]
public sealed class DamagedFontRunTests : IDisposable
{
    private readonly TestFolder _app = GameProcess.TempDir();
    private readonly TestFolder _data = GameProcess.TempDir();

    public void Dispose()
    {
        _app.Dispose();
        _data.Dispose();
    }

    private string Program(string damagedFont)
    {
        var build = AppContext.BaseDirectory;
        foreach (var entry in Directory.EnumerateFileSystemEntries(build))
        {
            var name = Path.GetFileName(entry);
            var target = Path.Combine(_app, name);
            if (name.StartsWith("quietbrook.", StringComparison.Ordinal))
            {
                // The program itself is a copy: the runtime takes a link's target folder as the program's.
                File.Copy(entry, target);
            }
            else if (name != "Resources")
            {
                LinkTo(entry, target);
            }
        }
        var resources = Path.Combine(_app, "Resources");
        Directory.CreateDirectory(Path.Combine(resources, "fonts"));
        foreach (var entry in Directory.EnumerateFileSystemEntries(Path.Combine(build, "Resources")))
        {
            if (Path.GetFileName(entry) != "fonts")
            {
                LinkTo(entry, Path.Combine(resources, Path.GetFileName(entry)));
            }
        }
        foreach (var font in Directory.EnumerateFiles(Path.Combine(build, "Resources", "fonts")))
        {
            var bytes = File.ReadAllBytes(font);
            File.WriteAllBytes(Path.Combine(resources, "fonts", Path.GetFileName(font)),
                Path.GetFileName(font) == damagedFont ? bytes[..(bytes.Length * 9 / 10)] : bytes);
        }
        return Path.Combine(_app, "quietbrook.dll");
    }

    private static void LinkTo(string entry, string link)
    {
        if (Directory.Exists(entry))
        {
            Directory.CreateSymbolicLink(link, entry);
        }
        else
        {
            File.CreateSymbolicLink(link, entry);
        }
    }

    [WindowFact]
    public void A_truncated_font_is_refused_in_one_line_with_exit_code_1()
    {
        var program = Program("OpenSans-Semibold.ttf");

        var (code, stdout, err) = GameProcess.RunProgram("dotnet", [program, "--data-dir", _data, "--frames", "30"],
            new Dictionary<string, string?>(), TimeSpan.FromSeconds(120));

        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        var refusal = Assert.Single(err.Split('\n'), l => l.StartsWith("quietbrook: ", StringComparison.Ordinal));
        Assert.StartsWith("quietbrook: The font fonts/OpenSans-Semibold.ttf is damaged (its table ", refusal, StringComparison.Ordinal);
        Assert.EndsWith("): reinstall the game.", refusal.TrimEnd(), StringComparison.Ordinal);
        Assert.DoesNotContain("unexpected error", err, StringComparison.Ordinal);
    }
}
