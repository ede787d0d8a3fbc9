/*
 * Checks that TextResources reads text files below its root folder and gives null for names that
 * are missing or lead outside it. The constructor builds a small tree, with files beside the root
 * for the escaping names to aim at, and opens the resources on it. LoadText takes a name without
 * its extension, while PathOf needs the full file name.
 */
using Quietbrook.Platform.Storage;

namespace Quietbrook.Platform.Tests.Storage;

public sealed class TextResourcesTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly TextResources _resources;

    /// <summary>
    /// xunit makes a new instance for each test case, so each one gets its own tree.
    /// </summary>
    public TextResourcesTests()
    {
        Write("Resources/config/Levels/Level3.json", "{\"level\": 3}");
        Write("Resources/config/notes.txt", "plain");
        Write("Resources/config/adunits.json", "{}");
        // Shares its name with the .json file above, which wins: "config/adunits" loads "{}" and
        // never this text.
        Write("Resources/config/adunits.txt", "shadowed");
        Write("secret.json", "outside");
        // The folder name begins with "Resources", so a bare comparison of path prefixes would
        // take this file for one inside the root.
        Write("ResourcesEvil/x.json", "sibling");
        _resources = new TextResources(_dir.File("Resources"));
    }

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("config/Levels/Level3", "{\"level\": 3}")]
    [InlineData("config/notes", "plain")]
    [InlineData("config/adunits", "{}")]
    public void A_resource_is_read_by_its_path_without_extension(string name, string expected)
    {
        Assert.Equal(expected, _resources.LoadText(name));
    }

    /// <summary>
    /// "config/Levels" does exist, but as a folder, and so gives null like a missing file.
    /// </summary>
    [Theory]
    [InlineData("config/Levels/Level9")]
    [InlineData("config/Levels")]
    [InlineData("")]
    [InlineData("../secret")]
    [InlineData("config/../../secret")]
    [InlineData("../ResourcesEvil/x")]
    [InlineData("/etc/passwd")]
    public void A_missing_resource_or_one_outside_the_folder_gives_none(string name)
    {
        Assert.Null(_resources.LoadText(name));
    }

    [Fact]
    public void A_resource_file_is_found_by_its_full_name()
    {
        Assert.Equal(_dir.File("Resources/config/notes.txt"), _resources.PathOf("config/notes.txt"));
        // The extension is not filled in here, although LoadText finds the same file by this name.
        Assert.Null(_resources.PathOf("config/notes"));
        Assert.Null(_resources.PathOf("../secret.json"));
    }

    [Fact]
    public void The_shipped_resources_sit_beside_the_program()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Resources"), TextResources.Shipped().Root);
    }

    private void Write(string relative, string text)
    {
        var path = _dir.File(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [LinuxFact]
    public void A_resource_that_is_a_named_pipe_is_refused_at_once()
    {
        // Opening a pipe that has no writer would normally block the reader, so the pipe has to be
        // detected before it is read. It raises an exception, unlike a missing resource, which
        // gives null.
        var pipe = SpecialFiles.Fifo(_dir.File("Resources/config/pipe.json"));

        var e = Assert.Throws<IOException>(() => _resources.LoadText("config/pipe"));

        Assert.Equal($"{pipe} is a named pipe, not a regular file", e.Message);
    }
}
