/*
 * Checks that AtomicFile.RemoveLeftovers deletes the temporary files of interrupted writes and
 * spares everything else. Files are told apart by name and by the process id within it, so the
 * tests create one of each sort and compare what was removed with what remains.
 */
using System.Diagnostics;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Platform.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Builds a name in the form .name.pid.guid.tmp, by which leftovers are recognised.
    /// </summary>
    private string Temp(string name, int pid) => _dir.File($".{name}.{pid}.{Guid.NewGuid():N}.tmp");

    [Fact]
    public void Clearing_leftovers_while_this_process_writes_leaves_that_write_alone()
    {
        var path = _dir.File("prefs.json");
        // Stays null if the callback in the middle of the write never runs, which would fail the
        // test.
        IReadOnlyList<string>? removed = null;

        // The storage writer may be writing while the save's reading clears what a kill left.
        AtomicFile.WriteAllBytes(path, "{\"npa\": 1}"u8, _ => removed = AtomicFile.RemoveLeftovers(_dir.path));

        Assert.Empty(removed!);
        Assert.Equal("{\"npa\": 1}", File.ReadAllText(path));
    }

    [Fact]
    public void Leftovers_of_writes_cut_off_by_a_kill_are_removed_and_nothing_else()
    {
        // A live process other than this one, whose file may still be in use and must stay.
        var other = Process.GetProcesses().Select(p => p.Id).First(id => id != Environment.ProcessId && id > 0);
        var dead = Temp("UserData", int.MaxValue);
        // Carries this process's id but belongs to no write in progress, so it counts as a
        // leftover.
        var mine = Temp("prefs.json", Environment.ProcessId);
        var running = Temp("UserData", other);
        var save = _dir.File("UserData");
        var stranger = _dir.File(".notes.tmp");
        foreach (var f in new[] { dead, mine, running, save, stranger })
        {
            File.WriteAllText(f, "x");
        }

        var removed = AtomicFile.RemoveLeftovers(_dir.path);

        Assert.Equal(new[] { dead, mine }.Order(), removed.Order());
        Assert.Equal(new[] { running, save, stranger }.Order(), Directory.GetFiles(_dir.path).Order());
    }

    [Fact]
    public void No_directory_means_no_leftovers()
    {
        Assert.Empty(AtomicFile.RemoveLeftovers(_dir.File("missing")));
    }
}
