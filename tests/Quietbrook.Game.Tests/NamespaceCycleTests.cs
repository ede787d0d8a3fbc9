using Quietbrook.Testing;

namespace Quietbrook.Game.Tests;

/// <summary>
/// The game's folders stand in layers (docs/architecture.md): two folders that use each other can
/// only be understood, tested and changed together, so the guard names any such pair.
/// </summary>
public class NamespaceCycleTests
{
    // The pairs that stood when the guard came (two of them hidden until then behind the game
    // manager, which handed every module to everyone) left this list as each was broken; a pair
    // that comes now is a fault, not an entry here.
    private static readonly string[] StillToBreak = [];

    [Fact]
    public void No_two_folders_of_the_game_reference_each_other_both_ways()
    {
        var folder = Path.Combine(NamespaceReferences.RepositoryRoot(), "src", "Quietbrook.Game");
        var files = NamespaceReferences.SourceFiles(folder).ToList();
        Assert.True(files.Count > 100, $"only {files.Count} source files under {folder}");

        var pairs = NamespaceReferences.BothWays("Quietbrook.Game", files);

        var fresh = pairs.Where(p => !StillToBreak.Contains($"{p.there.from} <-> {p.there.to}")).ToList();
        Assert.True(fresh.Count == 0, string.Join("\n", fresh.Select(p =>
            $"{p.there.from} <-> {p.there.to}: {p.there.file} uses {p.there.to}, {p.back.file} uses {p.there.from}")));
        // A pair that is gone leaves the list, so it cannot come back unnoticed.
        Assert.Empty(StillToBreak.Except(pairs.Select(p => $"{p.there.from} <-> {p.there.to}")));
    }
}
