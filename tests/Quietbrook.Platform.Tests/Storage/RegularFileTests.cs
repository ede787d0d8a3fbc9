/*
 * Checks that RegularFile and AtomicFile act on the type of what lies at a path, and not just on
 * its name. SpecialFiles makes the pipes, folders and link loops in a fresh TempDir, and the tests
 * that need them run on Linux alone. Reads go through a link to a regular file, while writes
 * refuse a link to a device but replace a link that leads nowhere.
 */
using Quietbrook.Platform.Storage;

namespace Quietbrook.Platform.Tests.Storage;

public sealed class RegularFileTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [LinuxTheory]
    [InlineData("named pipe", "is a named pipe, not a regular file")]
    [InlineData("device", "is a device, not a regular file")]
    [InlineData("folder", "is a folder, not a file")]
    [InlineData("link loop", "Too many levels of symbolic links")]
    public void Anything_but_a_regular_file_is_refused_at_once_with_what_it_is(string kind, string said)
    {
        var path = SpecialFiles.Make(kind, _dir.path);

        // A named pipe would make an ordinary read wait for a writer forever.
        var e = Assert.ThrowsAny<IOException>(() => RegularFile.ReadAllText(path));

        Assert.Contains(said, e.Message, StringComparison.Ordinal);
        Assert.StartsWith(path, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_regular_file_and_a_link_to_one_are_read()
    {
        var file = Path.Combine(_dir.path, "plain.json");
        // The file starts with a byte order mark, which ReadAllText must drop: the text that comes
        // back is just the two braces.
        File.WriteAllText(file, "\uFEFF{}");
        var link = Path.Combine(_dir.path, "link.json");
        File.CreateSymbolicLink(link, file);

        Assert.Equal("{}", RegularFile.ReadAllText(file));
        Assert.Equal("{}", RegularFile.ReadAllText(link));
        // Null means a regular file, and the link is judged by what it points to.
        Assert.Null(RegularFile.NotRegular(link));
    }

    // The device is reached through a link in the test's own folder: should the check ever be
    // broken, the rename replaces that link, never the system's device node.
    [LinuxTheory]
    [InlineData("device")]
    [InlineData("pipe")]
    public void A_write_never_replaces_a_device_or_a_pipe(string kind)
    {
        var path = Path.Combine(_dir.path, kind);
        if (kind == "device")
        {
            File.CreateSymbolicLink(path, "/dev/full");
        }
        else
        {
            SpecialFiles.Fifo(path);
        }

        var e = Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "{}"));

        Assert.Contains("only a regular file or a new path is written", e.Message, StringComparison.Ordinal);
        Assert.NotNull(RegularFile.NotRegular(path));
        // A refused write must not strand its temporary file, looked for here as a dot name ending
        // in .tmp.
        Assert.Empty(Directory.GetFiles(_dir.path, ".*.tmp"));
    }

    [Fact]
    public void A_write_makes_a_new_file_replaces_a_regular_one_and_replaces_a_broken_link_itself()
    {
        var fresh = Path.Combine(_dir.path, "sub", "new.json");
        var old = Path.Combine(_dir.path, "old.json");
        File.WriteAllText(old, "before");
        var broken = Path.Combine(_dir.path, "broken.json");
        File.CreateSymbolicLink(broken, Path.Combine(_dir.path, "nowhere"));

        AtomicFile.WriteAllText(fresh, "a");
        AtomicFile.WriteAllText(old, "b");
        AtomicFile.WriteAllText(broken, "c");

        Assert.Equal("a", File.ReadAllText(fresh));
        Assert.Equal("b", File.ReadAllText(old));
        Assert.Equal("c", File.ReadAllText(broken));
        // The new text took the link's own place; writing through the link would have created
        // nowhere instead.
        Assert.False(File.Exists(Path.Combine(_dir.path, "nowhere")));
    }
}
