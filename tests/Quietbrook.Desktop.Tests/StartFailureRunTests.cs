using Quietbrook.Desktop.Tests.Window;

namespace Quietbrook.Desktop.Tests;

/// <summary>A game that cannot start says why and ends with exit code 1, not as a run that went well.</summary>
[Trait("Tier", "Process")]
public sealed class StartFailureRunTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    [LinuxFact]
    public void Without_its_english_texts_the_game_says_it_cannot_start_and_exits_1()
    {
        using var program = new TestFolder();
        using var data = new TestFolder();
        // The built game beside a Resources folder of its own whose English table is gone; the rest
        // is linked, not copied (the native libraries alone weigh 150 MB).
        foreach (var entry in Directory.EnumerateFileSystemEntries(AppContext.BaseDirectory))
        {
            var name = Path.GetFileName(entry);
            var target = Path.Combine(program.path, name);
            if (name == "Resources")
            {
                CopyTree(entry, target);
            }
            else if (name.StartsWith("quietbrook.", StringComparison.Ordinal))
            {
                File.Copy(entry, target);
            }
            else if (Directory.Exists(entry))
            {
                Directory.CreateSymbolicLink(target, entry);
            }
            else
            {
                File.CreateSymbolicLink(target, entry);
            }
        }
        File.Delete(Path.Combine(program.path, "Resources", "config", "Localization", "Local_English.json"));

        var (code, _, err) = GameProcess.RunProgram("dotnet", [Path.Combine(program.path, "quietbrook.dll"), "--data-dir", data.path, "--headless", "--frames", "300"],
            new Dictionary<string, string?>(), Limit);

        Assert.True(code == 1, $"exit {code}: {err}");
        Assert.Contains("The game cannot start: ", err, StringComparison.Ordinal);
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        foreach (var dir in Directory.EnumerateDirectories(from))
        {
            CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }
}
