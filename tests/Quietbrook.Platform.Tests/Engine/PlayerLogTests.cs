/*
 * Checks where lines given to the static Log end up while a PlayerLog is open: in player.log, on
 * standard error, or moved from the first to the second when the file cannot be used. A PlayerLog
 * takes lines from construction until Dispose, so the tests log inside a using block and read the
 * results after it. Some tests work with real files in a temporary directory; others pass in a
 * StringWriter for standard error and a stream for the file, which lets them imitate a full disk
 * or a shrinking amount of free space.
 */
using System.Text;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.Tests.Engine;

public sealed class PlayerLogTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the directory name is not
    /// shared between cases.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qb-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test may never have created the directory, and deleting a missing one would throw.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void Each_run_writes_player_log_and_keeps_the_previous_one_as_player_prev_log()
    {
        using (new PlayerLog(_dir, toStandardError: false))
        {
            Log.Info("first run line");
        }
        using (new PlayerLog(_dir, toStandardError: false))
        {
            Log.Warning("second run line");
        }
        using (new PlayerLog(_dir, toStandardError: false))
        {
            Log.Error("third run line");
        }

        var current = File.ReadAllText(Path.Combine(_dir, "player.log"));
        var previous = File.ReadAllText(Path.Combine(_dir, "player-prev.log"));
        // Three runs are the fewest that show the rotation dropping something: the third is
        // current, the second is previous, and the first is gone.
        Assert.Contains("third run line", current, StringComparison.Ordinal);
        Assert.DoesNotContain("second run line", current, StringComparison.Ordinal);
        Assert.Contains("second run line", previous, StringComparison.Ordinal);
        Assert.DoesNotContain("first run line", previous, StringComparison.Ordinal);
        // GetFiles promises no order, so the names are sorted before they are compared.
        Assert.Equal(["player-prev.log", "player.log"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
    }

    [Theory]
    [InlineData(false, "warning error")]
    [InlineData(true, "info warning error")]
    public void The_terminal_shows_warnings_and_errors_unless_verbose_and_the_file_keeps_every_line(bool verbose, string onTheTerminal)
    {
        var err = new StringWriter();
        var file = new MemoryStream();
        // Log is shared by the whole process, so the tag marks the lines of this case and Said
        // ignores whatever else was written meanwhile.
        var tag = Guid.NewGuid().ToString("N");
        using (new PlayerLog(_dir, toStandardError: true, err, file, verbose: verbose))
        {
            Log.Info($"{tag} info");
            Log.Warning($"{tag} warning");
            Log.Error($"{tag} error");
        }

        // Keeps the tagged lines, cuts the tag and the space after it, and joins the rest: "<tag>
        // warning" and "<tag> error" become "warning error".
        string Said(string text) => string.Join(' ', text.Split('\n', StringSplitOptions.TrimEntries).Where(l => l.StartsWith(tag, StringComparison.Ordinal)).Select(l => l[(tag.Length + 1)..]));
        Assert.Equal(onTheTerminal, Said(err.ToString()));
        // ToArray also works on a closed MemoryStream, so it does not matter whether the log has
        // disposed of it.
        Assert.Equal("info warning error", Said(Encoding.UTF8.GetString(file.ToArray())));
    }

    [Fact]
    public void A_closed_log_takes_no_more_lines()
    {
        new PlayerLog(_dir, toStandardError: false).Dispose();
        Log.Info("after closing");

        Assert.DoesNotContain("after closing", File.ReadAllText(Path.Combine(_dir, "player.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_full_disk_moves_the_log_to_standard_error_says_so_once_and_never_throws()
    {
        var err = new StringWriter();
        // The first line has 16 characters and the second 29. Together they need 45 bytes even
        // without line ends, so the second write is the one that fails.
        var disk = new FullDisk(room: 40);
        using (new PlayerLog(_dir, toStandardError: false, err, disk))
        {
            Log.Info("fits on the disk");
            Log.Info("this line finds the disk full");
            Log.Info("and this one comes after");
        }
        var lines = err.ToString().Split('\n', StringSplitOptions.TrimEntries);

        // Two lines follow the failure but the notice may come once. The exception's message ends
        // in a period, which the notice leaves out.
        Assert.Single(lines, l => l.StartsWith("player.log can no longer be written (No space left on device)", StringComparison.Ordinal));
        // The line whose write failed must be repeated on standard error, not lost.
        Assert.Contains("this line finds the disk full", lines);
        Assert.Contains("and this one comes after", lines);
        Assert.DoesNotContain("fits on the disk", lines);
        Assert.Contains("fits on the disk", Encoding.UTF8.GetString(disk.written.ToArray()), StringComparison.Ordinal);
    }

    [Fact]
    public void Below_the_room_the_save_needs_the_log_stops_growing_and_goes_on_on_standard_error_said_once()
    {
        var err = new StringWriter();
        var file = new MemoryStream();
        // The lambda below captures this variable, so changing it later changes the free space the
        // log sees. Exactly ReserveBytes still counts as enough; one byte less does not.
        long free = PlayerLog.ReserveBytes;
        using (new PlayerLog(_dir, toStandardError: false, err, file, freeBytes: () => free))
        {
            Log.Info("while there is room");
            free = PlayerLog.ReserveBytes - 1;
            // A kilobyte of lines later the room is looked at again.
            for (var i = 0; i < 40; i++)
            {
                // A line is about 48 bytes, so 40 of them come to nearly 2 KB, well past the
                // kilobyte after which the space is checked again.
                Log.Info($"line {i} {new string('x', 40)}");
            }
        }
        var inFile = Encoding.UTF8.GetString(file.ToArray());
        var onTerminal = err.ToString().Split('\n', StringSplitOptions.TrimEntries);

        Assert.Contains("while there is room", inFile, StringComparison.Ordinal);
        Assert.Contains($"line 39 {new string('x', 40)}", onTerminal);
        Assert.DoesNotContain("line 39", inFile, StringComparison.Ordinal);
        Assert.InRange(inFile.Length, 1, 2 * 1024);
        Assert.Single(onTerminal, l => l.StartsWith("player.log stops here: its disk has less than 64 KB free", StringComparison.Ordinal));
        // Every line reaches one place or the other.
        Assert.All(Enumerable.Range(0, 40), i => Assert.True(inFile.Contains($"line {i} ", StringComparison.Ordinal) || onTerminal.Contains($"line {i} {new string('x', 40)}")));
    }

    [Fact]
    public void A_log_that_cannot_be_opened_sends_its_lines_to_standard_error()
    {
        File.WriteAllText(_dir + ".file", "");
        var err = new StringWriter();
        try
        {
            // A file where the data directory should be.
            using (new PlayerLog(_dir + ".file", toStandardError: false, err, null))
            {
                Log.Info("still said somewhere");
            }
        }
        finally
        {
            // Dispose removes _dir alone, so this sibling path has to be deleted here.
            File.Delete(_dir + ".file");
        }

        Assert.Contains("player.log could not be opened", err.ToString(), StringComparison.Ordinal);
        Assert.Contains("still said somewhere", err.ToString(), StringComparison.Ordinal);
    }

    /// <summary>A disk with room for a few bytes; then every write fails as a full disk does.</summary>
    private sealed class FullDisk(int room) : Stream
    {
        public readonly MemoryStream written = new();

        public override void Write(byte[] buffer, int offset, int count)
        {
            // Refuses a write as a whole: when it does not fit, none of its bytes are kept. A
            // write that fills the room exactly still succeeds.
            if (written.Length + count > room)
            {
                throw new IOException("No space left on device.");
            }
            written.Write(buffer, offset, count);
        }

        public override void Flush()
        {
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        /// <summary>
        /// Length and Position both report the bytes accepted so far; moving, truncating or reading
        /// throws.
        /// </summary>
        public override long Length => written.Length;
        public override long Position { get => written.Length; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
