/*
 * Checks how a player's choice of typeface becomes a loaded pair of regular and bold fonts.
 * ChosenFaces is given the already loaded game fonts and returns metrics for a choice number,
 * loading them once. When a chosen face cannot be loaded, it hands back the metrics it was given.
 */
using Quietbrook.Desktop.Rendering;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Desktop.Tests.Rendering;

public class ChosenFacesTests
{
    [Theory]
    [InlineData(0, "fonts/OpenSans-Regular.ttf", "fonts/OpenSans-Semibold.ttf")]
    [InlineData(1, "fonts/AtkinsonHyperlegible-Regular.ttf", "fonts/AtkinsonHyperlegible-Bold.ttf")]
    public void EachChoiceSetsTheTextInItsFaceLoadedOnceAndKept(int choice, string regular, string bold)
    {
        var resources = TextResources.Shipped();
        using var first = FontMetrics.Load(resources);
        using var faces = new ChosenFaces(resources, first);

        var m = faces.For(choice);

        Assert.Equal(regular, m.Regular.Name);
        Assert.Equal(bold, m.Bold.Name);
        Assert.Same(m, faces.For(choice));
        // The legible face covers what the game's own does for the texts it draws.
        foreach (var c in "AaZz09 éèçñ€—…“”’?!")
        {
            Assert.True(m.Regular.Has(c) && m.Bold.Has(c), $"{regular} lacks U+{(int)c:X4}");
        }
    }

    [Fact]
    public void AChosenFaceThatCannotBeReadLeavesTheTextInTheGamesOwn()
    {
        var dir = Directory.CreateTempSubdirectory("qb-faces").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "fonts"));
            foreach (var f in new[] { FontMetrics.RegularFile, FontMetrics.BoldFile })
            {
                // Only the game's own two files are copied, so the files of choice 1 are missing
                // from this folder.
                File.Copy(Path.Combine(TextResources.Shipped().Root, f), Path.Combine(dir, f));
            }
            var resources = new TextResources(dir);
            using var first = FontMetrics.Load(resources);
            using var faces = new ChosenFaces(resources, first);

            Assert.Same(first, faces.For(1));
        }
        finally
        {
            // The using declarations end with the try block, so the fonts are disposed before
            // their folder is deleted.
            Directory.Delete(dir, recursive: true);
        }
    }
}
