/*
 * Checks SaveState, which turns a record into a file or a preferences string and back, by looking
 * at the bytes stored, the values loaded and the exceptions thrown. A typical test makes a
 * temporary folder, builds a store over it, saves the Busy record and loads it again. The last
 * argument of Save and Load picks the enciphered or the plain form, and the two calls have to
 * agree on it. Some tests write the file by hand to pin what Load accepts and refuses. Others stop
 * a save part way and check that the earlier file still loads.
 */
using System.Text;
using System.Text.RegularExpressions;
using Quietbrook.Game.Persistence;
using Quietbrook.Platform.Storage;
using static Quietbrook.Game.Tests.Persistence.SaveFixtures;
using Encoder = Quietbrook.Game.Persistence.Encoder;

namespace Quietbrook.Game.Tests.Persistence;

public class SaveStateTests
{
    /// <summary>
    /// The same name serves as the file name in the store's folder and as the key in the
    /// preferences, so tests can reach the stored data without going through the store.
    /// </summary>
    private const string Id = "UserData";

    /// <summary>
    /// Compares by content, not by reference: the two lists are turned into tuples, which are equal
    /// when their values are, so the count, the order and both fields of the entries have to match.
    /// The expected record must have its options and reffererInfo set.
    /// </summary>
    private static void AssertSameProfile(UserProfileCordova expected, UserProfileCordova? actual)
    {
        Assert.NotNull(actual);
        Assert.Equal(expected.level, actual.level);
        Assert.Equal(expected.options!.isPlaySound, actual.options!.isPlaySound);
        Assert.Equal(expected.options.isPlayMusick, actual.options.isPlayMusick);
        var e = expected.reffererInfo!;
        var a = actual.reffererInfo!;
        Assert.Equal(e.src, a.src);
        Assert.Equal(e.player_id, a.player_id);
        Assert.Equal(e.query, a.query);
        Assert.Equal(e.offerInform.Select(o => (o.id, o.status)), a.offerInform.Select(o => (o.id, o.status)));
        Assert.Equal(e.analyticsParametrs.Select(p => (p.name, p.count)), a.analyticsParametrs.Select(p => (p.name, p.count)));
    }

    [Fact]
    public void An_enciphered_record_comes_back_field_by_field()
    {
        using var dir = new TempDir();
        var store = Store(dir.path);

        store.Save(Id, Busy(), true);

        AssertSameProfile(Busy(), store.Load<UserProfileCordova>(Id, null, true));
    }

    [Fact]
    public void The_file_is_a_byte_order_mark_then_one_line_of_base64_over_the_compact_json()
    {
        using var dir = new TempDir();
        Store(dir.path).Save(Id, Busy(), true);

        var bytes = File.ReadAllBytes(dir.File(Id));
        // The first three bytes are the byte order mark, which is not base64 and has to be cut off
        // before decoding.
        var body = Encoding.ASCII.GetString(bytes, 3, bytes.Length - 3);
        var plain = new Encoder().Decode(body, Passphrase);

        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        Assert.Matches(new Regex("^[A-Za-z0-9+/]+={0,2}$"), body);
        // The deciphered text starts with a mark of its own, so an enciphered file carries two:
        // one in front of the base64 and one inside the cipher text.
        Assert.StartsWith("\uFEFF{\"level\":3,\"reffererInfo\":{\"src\":\"offerwall\",", plain, StringComparison.Ordinal);
        Assert.EndsWith("\"options\":{\"isPlaySound\":false,\"isPlayMusick\":true}}", plain, StringComparison.Ordinal);
        var n = Encoding.UTF8.GetByteCount(plain);
        // 64 bytes of salt and IV come first, then the cipher text in blocks of 32. Padding adds
        // at least one byte, so a text that fills its blocks gets one more: n = 100 gives 64 + 32
        // * 4 = 192, and so does n = 96. The inner mark counts for three bytes of n.
        Assert.Equal(64 + 32 * (n / 32 + 1), Convert.FromBase64String(body).Length);
    }

    [Fact]
    public void Two_saves_of_one_record_differ_and_both_load()
    {
        using var dir = new TempDir();
        var store = Store(dir.path);
        store.Save(Id, Busy(), true);
        var first = File.ReadAllBytes(dir.File(Id));
        // Loaded here because the second save replaces the file under the same name.
        var firstLoaded = store.Load<UserProfileCordova>(Id, null, true);

        store.Save(Id, Busy(), true);

        Assert.NotEqual(first, File.ReadAllBytes(dir.File(Id)));
        AssertSameProfile(Busy(), firstLoaded);
        AssertSameProfile(Busy(), store.Load<UserProfileCordova>(Id, null, true));
    }

    [Fact]
    public void A_plaintext_without_its_byte_order_mark_loads_the_same_record()
    {
        using var dir = new TempDir();
        // Encoded by hand because Save would put the mark in front of the JSON. The JSON also
        // leaves out isPlayMusick, so the true asserted for it below is a default and not a value
        // from the file.
        SaveFile.WriteText(dir.File(Id), new Encoder().Encode("{\"level\":4,\"options\":{\"isPlaySound\":false}}", Passphrase));

        var loaded = Store(dir.path).Load<UserProfileCordova>(Id, null, true)!;

        Assert.Equal(4, loaded.level);
        Assert.False(loaded.options!.isPlaySound);
        Assert.True(loaded.options.isPlayMusick);
    }

    /// <summary>
    /// A readable file needs 64 bytes and at least one block of 32, which makes 96. So 95 is one
    /// byte short, 64 has no block at all, and 64 + 32 + 16 = 112 is long enough but ends in the
    /// middle of a block.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "not base64", Encoding.UTF8.GetBytes("\uFEFF%%% not base64 %%%") },
        { "empty", [] },
        { "95 bytes", Encoding.ASCII.GetBytes(Convert.ToBase64String(new byte[95])) },
        { "salt and iv only", Encoding.ASCII.GetBytes(Convert.ToBase64String(new byte[64])) },
        { "half a block over", Encoding.ASCII.GetBytes(Convert.ToBase64String(new byte[64 + 32 + 16])) },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void Short_misaligned_and_non_base64_files_fail_to_load(string name, byte[] content)
    {
        // The name just labels the case in the test report; the discard counts as a use of the
        // parameter.
        _ = name;
        using var dir = new TempDir();
        File.WriteAllBytes(dir.File(Id), content);

        // The cases break at different steps, so the exception's type is left open.
        Assert.ThrowsAny<Exception>(() => Store(dir.path).Load<UserProfileCordova>(Id, null, true));
    }

    [Fact]
    public void A_file_under_another_pass_phrase_never_loads_as_a_record()
    {
        using var dir = new TempDir();
        // Each save draws a new salt, so a few tries cover both ways it can go wrong.
        for (var i = 0; i < 8; i++)
        {
            Store(dir.path, password: "another pass phrase").Save(Id, Busy(), true);

            UserProfileCordova? loaded = null;
            var error = Record.Exception(() => loaded = Store(dir.path).Load<UserProfileCordova>(Id, null, true));

            // An exception and a null result both pass; what fails the test is a record coming
            // back.
            Assert.True(error != null || loaded == null);
        }
    }

    [Fact]
    public void Loading_a_record_that_was_never_saved_fails_and_does_not_return_the_default()
    {
        using var dir = new TempDir();

        // A full record is handed in as the default, so a store that fell back on it would return
        // normally and fail here. ThrowsAny also accepts the derived types for a missing file or
        // folder.
        Assert.ThrowsAny<IOException>(() => Store(dir.path).Load(Id, Busy(), true));
    }

    [Fact]
    public void Exists_is_false_before_the_first_save_and_true_after()
    {
        using var dir = new TempDir();
        // The store's folder does not exist yet: Exists has to answer false without throwing, and
        // Save has to create both levels of it.
        var store = Store(Path.Combine(dir.path, "not", "yet"));

        Assert.False(store.Exists(Id));
        store.Save(Id, Busy(), true);
        Assert.True(store.Exists(Id));
        Assert.True(File.Exists(Path.Combine(dir.path, "not", "yet", Id)));
    }

    [Fact]
    public void Plain_mode_writes_readable_json_after_the_byte_order_mark_and_reads_it_back()
    {
        using var dir = new TempDir();
        var store = Store(dir.path);

        store.Save(Id, Busy(), false);
        var bytes = File.ReadAllBytes(dir.File(Id));

        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        // In plain mode the JSON follows the file's mark directly, with no second mark between
        // them.
        Assert.StartsWith("{\"level\":3,\"reffererInfo\":{\"src\":\"offerwall\",\"player_id\":\"p-17\"", Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3), StringComparison.Ordinal);
        AssertSameProfile(Busy(), store.Load<UserProfileCordova>(Id, null, false));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_file_access_a_record_is_a_preferences_string(bool encode)
    {
        using var dir = new TempDir();
        var prefs = new Preferences();
        // The web player has no file access, so the store has to turn to the preferences although
        // it is given a usable folder.
        var store = new SaveState(Host(dir.path, PlatformId.WebPlayer, prefs), Passphrase);

        Assert.False(store.Exists(Id));
        store.Save(Id, Busy(), encode);

        var value = prefs.GetString(Id);
        if (encode)
        {
            // The anchored pattern leaves no room for a mark in front of the base64, unlike in a
            // file.
            Assert.Matches(new Regex("^[A-Za-z0-9+/]+={0,2}$"), value);
        }
        else
        {
            Assert.StartsWith("\uFEFF{\"level\":3,", value, StringComparison.Ordinal);
        }
        // An empty folder shows that the record did not go to disk as well.
        Assert.Empty(Directory.GetFileSystemEntries(dir.path));
        Assert.True(store.Exists(Id));
        AssertSameProfile(Busy(), store.Load<UserProfileCordova>(Id, null, encode));
    }

    /// <summary>
    /// The platform is an argument and not looked up, so the rows give the same answer on any
    /// machine.
    /// </summary>
    [Theory]
    [InlineData(PlatformId.LinuxDesktop, true)]
    [InlineData(PlatformId.WindowsDesktop, true)]
    [InlineData(PlatformId.MacDesktop, true)]
    [InlineData(PlatformId.WindowsEditor, true)]
    [InlineData(PlatformId.Android, true)]
    [InlineData(PlatformId.IPhone, true)]
    [InlineData(PlatformId.WebPlayer, false)]
    [InlineData(PlatformId.WindowsStoreX86, false)]
    [InlineData(PlatformId.WindowsStoreX64, false)]
    [InlineData(PlatformId.WindowsStoreArm, false)]
    [InlineData(PlatformId.TvOS, false)]
    [InlineData(PlatformId.PS4, false)]
    public void File_access_is_missing_on_six_platforms(PlatformId platform, bool expected) =>
        Assert.Equal(expected, SaveState.IOSupported(platform));

    /// <summary>
    /// The last path is rooted but holds a null character, which Path.GetFullPath refuses with an
    /// ArgumentException; the answer has to be false and not that exception.
    /// </summary>
    [Theory]
    [InlineData("/tmp/save", true)]
    [InlineData("relative/save", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("/tmp/bad\0name", false)]
    public void IsFilePath_wants_a_rooted_path_that_expands(string? path, bool expected) =>
        Assert.Equal(expected, SaveState.IsFilePath(path));

    [Fact]
    public void A_save_stopped_before_the_replace_leaves_the_old_file_loadable()
    {
        using var dir = new TempDir();
        var store = Store(dir.path);
        store.Save(Id, Busy(), true);
        var before = File.ReadAllBytes(dir.File(Id));
        string? temp = null;
        // The hook runs with the temporary file's path once that file is written and before it
        // takes the old one's place. Throwing from it plays the part of a disk that fails at that
        // moment.
        store.beforeReplace = t =>
        {
            temp = t;
            // The new file is complete and beside the old one when the write is cut off.
            Assert.Equal(dir.path, Path.GetDirectoryName(t));
            // More than three bytes means there is content after the byte order mark.
            Assert.True(new FileInfo(t).Length > 3);
            throw new IOException("No space left on device");
        };
        var changed = Busy();
        changed.level = 4;

        Assert.Throws<IOException>(() => store.Save(Id, changed, true));

        Assert.Equal(before, File.ReadAllBytes(dir.File(Id)));
        Assert.False(File.Exists(temp));
        // A new store has no hook and nothing in memory, so level 3 can come from the old file
        // alone.
        Assert.Equal(3, Store(dir.path).Load<UserProfileCordova>(Id, null, true)!.level);
    }

    [Fact]
    public void A_stale_temporary_file_from_a_crashed_save_does_not_disturb_loading()
    {
        using var dir = new TempDir();
        Store(dir.path).Save(Id, Busy(), true);
        // This has the shape of a save's temporary name: a dot, the record's name, a process
        // number and a GUID of 32 hex digits.
        File.WriteAllText(dir.File($".{Id}.4242.{Guid.NewGuid():N}.tmp"), "\uFEFFhalf a save");

        var store = Store(dir.path);

        Assert.True(store.Exists(Id));
        AssertSameProfile(Busy(), store.Load<UserProfileCordova>(Id, null, true));
    }

    [Fact]
    public void A_record_that_cannot_become_json_leaves_the_earlier_save_in_place()
    {
        using var dir = new TempDir();
        var store = Store(dir.path);
        store.Save(Id, Busy(), true);
        var loop = new Loop();
        loop.next = loop;

        // The record has to be turned into JSON before the file is touched, otherwise this failure
        // would cost the earlier save.
        Assert.Throws<InvalidOperationException>(() => store.Save(Id, loop, true));

        AssertSameProfile(Busy(), store.Load<UserProfileCordova>(Id, null, true));
    }

    [Fact]
    public void Moving_aside_keeps_the_bytes_under_a_utc_stamped_name()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(Id), "damaged");
        var store = Store(dir.path);

        var first = store.MoveAside(Id);
        File.WriteAllText(dir.File(Id), "damaged again");
        var second = store.MoveAside(Id);

        // The stamp is eight digits of date and six of time, exact to the second. Two moves within
        // one second would get the same name, which is what the optional number at the end
        // prevents. Backslashes are turned round so that the pattern also fits Windows paths.
        Assert.Matches(new Regex(@"/UserData\.corrupt-\d{8}T\d{6}Z(-\d+)?$"), first.Replace('\\', '/'));
        Assert.NotEqual(first, second);
        Assert.Equal("damaged", File.ReadAllText(first));
        Assert.Equal("damaged again", File.ReadAllText(second));
        Assert.False(store.Exists(Id));
    }

    /// <summary>
    /// An object that refers to itself has no finite JSON form.
    /// </summary>
    private sealed class Loop
    {
        public Loop? next;
    }
}
