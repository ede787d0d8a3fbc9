/*
 * Checks how a damaged, missing or outdated set of save files is handled at start-up. A save named
 * UserData sits beside UserData.check, which tells which bytes may be trusted, and UserData.last,
 * the save it replaced. The scenario tests write these with a store, damage or swap one on disk,
 * then load through a fresh store as a new start would, and compare the record, the files left and
 * the log lines. Two theories pin which JSON the record reader accepts and the message for what it
 * refuses. Two seeded fuzz tests then run thousands of damaged file sets through the same load.
 */
using System.Text;
using Quietbrook.Game.Persistence;
using Quietbrook.Platform.Engine;
using Xunit.Abstractions;
using static Quietbrook.Game.Tests.Persistence.SaveFixtures;
using Encoder = Quietbrook.Game.Persistence.Encoder;

namespace Quietbrook.Game.Tests.Persistence;

/// <summary>A damaged save is never read as a record it was not: the check file, the reading rules and the last good copy.</summary>
public class SaveIntegrityTests(ITestOutputHelper output)
{
    /// <summary>
    /// Base name of the file set: the save has no extension, and its companions add .check, .last,
    /// .corrupt-* or .check.stale-* to this name.
    /// </summary>
    private const string Id = "UserData";

    // Two at a time: enough to keep the fuzz to a few seconds without starving the window tests beside it.
    private const int Workers = 2;

    /// <summary>
    /// Records made here differ only in the level, so with one-digit levels their JSON has the same
    /// length and differs in one character. The tests that turn one record into another by flipping
    /// bits rely on that.
    /// </summary>
    private static UserProfileCordova At(int level)
    {
        var p = Busy();
        p.level = level;
        return p;
    }

    private static string Json(UserProfileCordova p) => System.Text.Json.JsonSerializer.Serialize(p, RecordJson.Options);

    /// <summary>Two saves in a row, as two won levels make them: level 3 is the last good copy, level 4 the save.</summary>
    private static void TwoSaves(string dir)
    {
        // Both saves go through one store; the second finds a save to replace and so leaves the
        // level 3 file as UserData.last. One save alone leaves no such copy.
        var store = Store(dir);
        store.Save(Id, At(3), true);
        store.Save(Id, At(4), true);
    }

    /// <summary>Flips the low bit of the pad length the last block deciphers to: the padding no longer reads.</summary>
    private static byte[] BreakPadding(byte[] file)
    {
        var payload = Convert.FromBase64String(Encoding.UTF8.GetString(file, 3, file.Length - 3));
        // The cipher works in chained blocks of 32 bytes: a flipped bit in one cipher block flips
        // the same bit in the text of the next. The last block is the final 32 bytes, so byte
        // Length - 33 is the last byte of the block before it and lands on the final text byte,
        // the pad length. The block that holds the flipped bit deciphers to noise as well.
        return FlipInPayload(file, (payload.Length - 33) * 8);
    }

    /// <summary>
    /// Bits are counted over the decoded payload, which is 32 bytes of salt, 32 of IV, then the
    /// ciphertext; within a byte, 0 is the lowest bit. Flipping there rather than in the file keeps
    /// the Base64 well formed, so the damage gets past decoding and reaches the cipher.
    /// </summary>
    private static byte[] FlipInPayload(byte[] file, int bit)
    {
        // The first three bytes are the UTF-8 byte-order mark, which is not Base64 and has to be
        // skipped here and put back on return.
        var payload = Convert.FromBase64String(Encoding.UTF8.GetString(file, 3, file.Length - 3));
        payload[bit / 8] ^= (byte)(1 << (bit % 8));
        return [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Convert.ToBase64String(payload))];
    }

    [Fact]
    public void A_save_writes_its_check_file_and_keeps_the_save_it_replaces_as_the_last_good_copy()
    {
        using var dir = new TempDir();
        var store = Store(dir.path);
        store.Save(Id, At(3), true);
        // Read before the second save, because that save has to move exactly these bytes to the
        // last good copy; a fresh encryption of the same record would not pass the comparison
        // below.
        var first = File.ReadAllBytes(dir.File(Id));
        Assert.False(File.Exists(dir.File("UserData.last")));

        store.Save(Id, At(4), true);

        Assert.Equal(first, File.ReadAllBytes(dir.File("UserData.last")));
        Assert.Equal(Json(At(4)), SaveFile.DecodeJson(dir.File(Id), Passphrase));
        // The copy is opened against the save's own check file, so after two saves that one file
        // has to accept both the level 4 save and the level 3 copy.
        Assert.Equal(Json(At(3)), SaveFile.Open(dir.File("UserData.last"), Passphrase, dir.File("UserData.check"), SaveRecord.Problem).json);
        var check = File.ReadAllText(dir.File("UserData.check"));
        Assert.Equal(4, check.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.DoesNotContain("level", check, StringComparison.Ordinal);
    }

    [Fact]
    public void The_save_a_start_read_becomes_the_last_good_copy_when_the_next_save_replaces_it()
    {
        using var dir = new TempDir();
        Store(dir.path).Save(Id, At(3), true);
        var read = File.ReadAllBytes(dir.File(Id));
        // A new store stands for a new start. It did not write the level 3 file itself, so the
        // copy asserted below has to come from what it read; loading and saving must therefore go
        // through this same instance.
        var store = Store(dir.path);
        Assert.Equal(3, new DatabaseManagerMobile().TryLoad(store)!.level);

        store.Save(Id, At(4), true);

        Assert.Equal(read, File.ReadAllBytes(dir.File("UserData.last")));
    }

    [Fact]
    public void A_last_good_copy_that_cannot_be_written_does_not_stop_the_save()
    {
        using var dir = new TempDir();
        // Anything the copy cannot replace stands for a disk with no room left for it.
        Directory.CreateDirectory(dir.File("UserData.last"));
        var store = Store(dir.path);
        store.Save(Id, At(3), true);

        // This is the save that has something to keep: the first one had no predecessor, so the
        // directory blocking UserData.last only gets in the way here.
        store.Save(Id, At(4), true);

        Assert.Equal(Json(At(4)), SaveFile.DecodeJson(dir.File(Id), Passphrase));
    }

    [Fact]
    public void The_flip_in_the_iv_that_turns_level_into_lavel_is_found_by_the_check_file_and_without_one_reads_as_the_rules_say()
    {
        using var dir = new TempDir();
        Store(dir.path).Save(Id, At(4), true);
        // Byte 6 of the first block is the "e" of "level", after the byte-order mark and {"l.
        var flipped = FlipInPayload(File.ReadAllBytes(dir.File(Id)), (32 + 6) * 8 + 2);
        File.WriteAllBytes(dir.File(Id), flipped);

        // The altered text still deciphers and is still valid JSON, so only the comparison with
        // the check file can refuse it. The bit is number 306: payload byte 38, mask 4, which
        // turns 'e' (0x65) into 'a' (0x61).
        var e = Assert.Throws<SaveFile.CheckMismatchException>(() => SaveFile.DecodeJson(dir.File(Id), Passphrase));
        Assert.Equal("it does not match its check file UserData.check", e.Message);

        // A save from before check files: an unknown key is ignored and the missing level is the constructor's.
        File.Delete(dir.File("UserData.check"));
        Assert.Equal(0, SaveRecord.Read(SaveFile.DecodeJson(dir.File(Id), Passphrase)).level);
    }

    [Fact]
    public void A_flip_in_the_iv_that_only_changes_the_level_is_caught_by_the_check_file_and_the_last_good_copy_goes_on()
    {
        using var dir = new TempDir();
        TwoSaves(dir.path);
        // '4' (0x34) becomes '5' (0x35): a record that reads well, at another level.
        var at = Encoding.UTF8.GetBytes("\uFEFF" + Json(At(4))).AsSpan().IndexOf("4"u8);
        // The level's digit is text byte 12: three bytes of byte-order mark, then {"level": in
        // nine. It has to fall in the first 32 bytes, since only that block is changed by the IV
        // alone, with nothing else disturbed. The flip is bit 0 of payload byte 44.
        var flipped = FlipInPayload(File.ReadAllBytes(dir.File(Id)), (32 + at) * 8);
        File.WriteAllBytes(dir.File(Id), flipped);
        using var cap = Log.Capture();

        var loaded = new DatabaseManagerMobile().TryLoad(Store(dir.path));

        Assert.Equal(3, loaded!.level);
        var aside = Assert.Single(Directory.GetFiles(dir.path, "UserData.corrupt-*"));
        Assert.Equal(flipped, File.ReadAllBytes(aside));
        Assert.Equal(
            $"The save file could not be read (it does not match its check file UserData.check); it was kept as {aside} and the game goes on from the last good copy (level 3).",
            Assert.Single(cap.Lines));
        // Loading also repaired the disk: the save now holds the copy's record, and DecodeJson
        // accepts it only if the check file still vouches for those bytes.
        Assert.Equal(Json(At(3)), SaveFile.DecodeJson(dir.File(Id), Passphrase));
    }

    [Fact]
    public void A_flip_in_the_iv_that_turns_the_save_into_the_one_before_it_is_still_damage()
    {
        using var dir = new TempDir();
        TwoSaves(dir.path);
        // The two records differ in the level's digit alone: flipping the IV's bits at that place
        // deciphers the save as the earlier record, which the check file also knows.
        var at = Encoding.UTF8.GetBytes("\uFEFF" + Json(At(4))).AsSpan().IndexOf("4"u8);
        var file = File.ReadAllBytes(dir.File(Id));
        var payload = Convert.FromBase64String(Encoding.UTF8.GetString(file, 3, file.Length - 3));
        // '4' ^ '3' is 0x34 ^ 0x33 = 0x07, so three bits change at once, which is why the
        // single-bit helper is not used here.
        payload[32 + at] ^= (byte)('4' ^ '3');
        byte[] damaged = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Convert.ToBase64String(payload))];
        File.WriteAllBytes(dir.File(Id), damaged);
        // Confirms the set-up: without the check file, the damaged payload deciphers cleanly to
        // the level 3 record. The load must therefore judge the file's bytes, not whether its
        // content is a record the check file has seen.
        Assert.Equal(Json(At(3)), new Encoder().Decode(Convert.ToBase64String(payload), Passphrase).TrimStart('\uFEFF'));
        using var cap = Log.Capture();

        var loaded = new DatabaseManagerMobile().TryLoad(Store(dir.path));

        // The level alone proves little here, as the damaged save would also read as 3. The file
        // set aside and the log line below show that the record came from the copy.
        Assert.Equal(3, loaded!.level);
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir.path, "UserData.corrupt-*"))));
        Assert.Contains("does not match its check file", Assert.Single(cap.Lines), StringComparison.Ordinal);
    }

    [Fact]
    public void After_the_last_good_copy_is_put_back_the_next_save_keeps_it_as_the_copy_its_check_file_vouches_for()
    {
        using var dir = new TempDir();
        TwoSaves(dir.path);
        var restored = File.ReadAllBytes(dir.File("UserData.last"));
        File.WriteAllBytes(dir.File(Id), BreakPadding(File.ReadAllBytes(dir.File(Id))));
        var store = Store(dir.path);
        Assert.Equal(3, new DatabaseManagerMobile().TryLoad(store)!.level);

        store.Save(Id, At(5), true);

        // The save replaced by level 5 is the copy just put back, not the damaged file, so the
        // damaged bytes must not turn up as the last good copy.
        Assert.Equal(restored, File.ReadAllBytes(dir.File("UserData.last")));
        Assert.Equal(Json(At(3)), SaveFile.Open(dir.File("UserData.last"), Passphrase, dir.File("UserData.check"), SaveRecord.Problem).json);
        // So one more damaged save still has a copy to go on from.
        File.WriteAllBytes(dir.File(Id), BreakPadding(File.ReadAllBytes(dir.File(Id))));
        Assert.Equal(3, new DatabaseManagerMobile().TryLoad(Store(dir.path))!.level);
    }

    [Fact]
    public void A_kill_while_the_last_good_copy_is_put_back_leaves_a_save_the_next_start_goes_on_from()
    {
        using var dir = new TempDir();
        TwoSaves(dir.path);
        // Payload byte 40 is IV byte 8, the second 'e' of "level": its low bit turns 0x65 into
        // 0x64, so the key reads "levdl" and the rest of the record is untouched.
        File.WriteAllBytes(dir.File(Id), FlipInPayload(File.ReadAllBytes(dir.File(Id)), 40 * 8));
        var killed = Store(dir.path);
        // The hook runs just before a file is replaced; throwing from it leaves the disk as a
        // process killed at that moment would.
        killed.beforeReplace = _ => throw new IOException("killed");
        // The kill: the process ends at the most fragile point of putting the copy back.
        Assert.Throws<IOException>(() => killed.ReplaceWithLastGood(Id, killed.LastGood(Id, SaveRecord.Problem, out _, out _)!));

        // A fresh store has no hook set, so this start can finish what the killed one began.
        var loaded = new DatabaseManagerMobile().TryLoad(Store(dir.path));

        Assert.Equal(3, loaded!.level);
        Assert.Equal(Json(At(3)), SaveFile.DecodeJson(dir.File(Id), Passphrase));
    }

    [Fact]
    public void With_the_last_good_copy_damaged_too_the_player_starts_over_with_one_line_naming_both()
    {
        using var dir = new TempDir();
        TwoSaves(dir.path);
        File.WriteAllBytes(dir.File(Id), BreakPadding(File.ReadAllBytes(dir.File(Id))));
        File.WriteAllBytes(dir.File("UserData.last"), BreakPadding(File.ReadAllBytes(dir.File("UserData.last"))));
        using var cap = Log.Capture();

        Assert.Null(new DatabaseManagerMobile().TryLoad(Store(dir.path)));

        // Two unreadable files must still give a single message, since the player has lost one
        // game and not two.
        var line = Assert.Single(cap.Lines);
        Assert.Contains("nor can its last good copy", line, StringComparison.Ordinal);
        Assert.EndsWith("the game starts as for a new player.", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_kill_between_the_check_file_and_the_save_leaves_the_earlier_save_readable_without_a_word()
    {
        using var dir = new TempDir();
        var store = Store(dir.path);
        store.Save(Id, At(3), true);
        // Set only after the first save, so that level 3 is written whole and the level 4 save
        // alone is cut short.
        store.beforeReplace = _ => throw new IOException("killed");

        Assert.Throws<IOException>(() => store.Save(Id, At(4), true));
        using var cap = Log.Capture();

        // The level 3 file is still in place, and whatever the interrupted save did to the check
        // file, it has to go on accepting that file; otherwise a kill at this point would look
        // like damage.
        Assert.Equal(3, new DatabaseManagerMobile().TryLoad(Store(dir.path))!.level);
        Assert.Empty(cap.Lines);
        Assert.Empty(Directory.GetFiles(dir.path, "UserData.corrupt-*"));
    }

    /// <summary>A check file from another game: a backup of it put back, or a folder brought from elsewhere.</summary>
    private static void StaleCheck(string dir)
    {
        // The other game holds levels 1 and 2, which the calling tests do not save themselves, so
        // its check file is well formed but lists none of their files. The copy is made before
        // this directory is disposed of.
        using var other = new TempDir();
        var store = Store(other.path);
        store.Save(Id, At(1), true);
        store.Save(Id, At(2), true);
        File.Copy(other.File("UserData.check"), Path.Combine(dir, "UserData.check"), overwrite: true);
    }

    [Fact]
    public void A_sound_check_file_that_lists_neither_copy_is_set_aside_and_the_save_goes_on_with_one_line()
    {
        using var dir = new TempDir();
        TwoSaves(dir.path);
        var save = File.ReadAllBytes(dir.File(Id));
        var last = File.ReadAllBytes(dir.File("UserData.last"));
        StaleCheck(dir.path);
        var stale = File.ReadAllBytes(dir.File("UserData.check"));
        using var cap = Log.Capture();

        // The store is kept in a variable because the save further down must come from the one
        // that did this load: it has to know which bytes it read in order to vouch for them.
        var store = Store(dir.path);
        var loaded = new DatabaseManagerMobile().TryLoad(store);

        Assert.Equal(Json(At(4)), Json(loaded!));
        var aside = Assert.Single(Directory.GetFiles(dir.path, "UserData.check.stale-*"));
        Assert.Equal(stale, File.ReadAllBytes(aside));
        Assert.Equal(
            $"The check file UserData.check vouches for neither the save nor its last good copy (a backup put back, or a save from elsewhere); it was kept as {aside}, and the game goes on from the save without it (level 4).",
            Assert.Single(cap.Lines));
        Assert.Empty(Directory.GetFiles(dir.path, "UserData.corrupt-*"));
        // Neither file is rewritten by this load; only the check file moves. The save counts as
        // good here because it reads well and a readable last good copy stands beside it.
        Assert.Equal(save, File.ReadAllBytes(dir.File(Id)));
        Assert.Equal(last, File.ReadAllBytes(dir.File("UserData.last")));

        // The next save vouches for itself and for the save it read, which becomes the last good copy.
        store.Save(Id, At(5), true);
        Assert.Equal(save, File.ReadAllBytes(dir.File("UserData.last")));
        Assert.Equal(Json(At(4)), SaveFile.Open(dir.File("UserData.last"), Passphrase, dir.File("UserData.check"), SaveRecord.Problem).json);
        // A second capture, so that silence is asserted for the next start alone and not for the
        // one that reported the stale check file.
        using var quiet = Log.Capture();
        Assert.Equal(5, new DatabaseManagerMobile().TryLoad(Store(dir.path))!.level);
        Assert.Empty(quiet.Lines);
    }

    [Fact]
    public void With_a_check_file_that_lists_neither_copy_and_the_save_damaged_the_last_good_copy_goes_on()
    {
        using var dir = new TempDir();
        TwoSaves(dir.path);
        StaleCheck(dir.path);
        var damaged = BreakPadding(File.ReadAllBytes(dir.File(Id)));
        File.WriteAllBytes(dir.File(Id), damaged);
        var last = File.ReadAllBytes(dir.File("UserData.last"));
        using var cap = Log.Capture();

        var loaded = new DatabaseManagerMobile().TryLoad(Store(dir.path));

        Assert.Equal(Json(At(3)), Json(loaded!));
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir.path, "UserData.corrupt-*"))));
        Assert.Single(Directory.GetFiles(dir.path, "UserData.check.stale-*"));
        // The copy takes the save's place byte for byte, although no check file vouched for it:
        // with the stale one set aside, being readable is what counts.
        Assert.Equal(last, File.ReadAllBytes(dir.File(Id)));
        var line = Assert.Single(cap.Lines);
        Assert.Contains("vouches for neither the save nor its last good copy", line, StringComparison.Ordinal);
        Assert.EndsWith("the game goes on from the last good copy (level 3).", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_last_good_copy_a_save_its_check_file_does_not_list_is_damage()
    {
        using var dir = new TempDir();
        // One save only, so there is no last good copy to weigh the check file against.
        Store(dir.path).Save(Id, At(4), true);
        StaleCheck(dir.path);
        using var cap = Log.Capture();

        // One file and a check file that does not list it: nothing tells a stale check from a
        // flipped bit that still reads, so the save is set aside (kept) rather than taken on trust.
        Assert.Null(new DatabaseManagerMobile().TryLoad(Store(dir.path)));

        Assert.Single(Directory.GetFiles(dir.path, "UserData.corrupt-*"));
        Assert.Contains("does not match its check file", Assert.Single(cap.Lines), StringComparison.Ordinal);
    }

    [Fact]
    public void A_damaged_check_file_is_said_once_and_the_save_is_read_without_it()
    {
        using var dir = new TempDir();
        TwoSaves(dir.path);
        var check = File.ReadAllText(dir.File("UserData.check"));
        // One hex digit of the first hash, just after the header line.
        var chars = check.ToCharArray();
        // The digit is swapped for another hex digit and never for itself: '0' becomes '1',
        // anything else becomes '0'. The line keeps its shape, so the seal is what gives the
        // change away.
        chars[24] = chars[24] == '0' ? '1' : '0';
        File.WriteAllText(dir.File("UserData.check"), new string(chars));
        using var cap = Log.Capture();

        Assert.Equal(4, new DatabaseManagerMobile().TryLoad(Store(dir.path))!.level);
        Assert.Single(cap.Lines, l => l.Contains("UserData.check is not used: its seal does not match", StringComparison.Ordinal));
    }

    /// <summary>
    /// These two pieces carry no comma at either end; the rows below join them into whole records
    /// and add their own separators.
    /// </summary>
    private const string Referrer = "\"reffererInfo\":{\"src\":null,\"player_id\":null,\"query\":null,\"offerInform\":[],\"analyticsParametrs\":[]}";
    /// <summary>
    /// Sound is off on purpose: the theory falls back to true when there are no options, so a
    /// loaded false can only come from the record.
    /// </summary>
    private const string Options = "\"options\":{\"isPlaySound\":false,\"isPlayMusick\":true}";

    /// <summary>Records the game did not write as such that every build reads: what each loads as (level, sound, music, offers).</summary>
    public static TheoryData<string, int, bool, bool, int> ReadByTheReadingRules => new()
    {
        // An unknown key is ignored.
        { $"{{\"level\":4,\"extraField\":7,{Referrer},{Options}}}", 4, false, true, 0 },
        { $"{{\"level\":4,{Referrer},{Options},\"x\\n\":{{\"deep\":[1,null]}}}}", 4, false, true, 0 },
        // A missing key keeps the constructor's default: music on, no level (brought to 1 later).
        { $"{{\"level\":4,{Referrer},\"options\":{{\"isPlaySound\":false}}}}", 4, false, true, 0 },
        { $"{{{Referrer},{Options}}}", 0, false, true, 0 },
        { "{}", 0, true, true, 0 },
        // Names match whatever their letter case; a key given twice is read twice, the last winning.
        { $"{{\"LEVEL\":4,{Referrer},\"Options\":{{\"IsPlaySound\":false,\"isplaymusick\":false}}}}", 4, false, false, 0 },
        { $"{{\"level\":4,\"level\":5,{Referrer},{Options}}}", 5, false, true, 0 },
        // A null list or nested record is read as null (the game puts an empty one in its place).
        { "{\"level\":4,\"reffererInfo\":{\"src\":\"organic\",\"offerInform\":null,\"analyticsParametrs\":null},\"options\":null}", 4, true, true, 0 },
        { "{\"level\":6,\"reffererInfo\":{\"offerInform\":[{\"id\":1,\"status\":\"complete\",\"sent\":true}]},\"options\":{\"isPlaySound\":true,\"isPlayMusick\":true}}", 6, true, true, 1 },
    };

    [Theory]
    [MemberData(nameof(ReadByTheReadingRules))]
    public void A_record_the_reading_rules_accept_loads_with_defaults_for_what_it_lacks(string json, int level, bool sound, bool music, int offers)
    {
        Assert.Null(SaveRecord.Problem(json));
        var loaded = SaveRecord.Read(json);

        Assert.Equal(level, loaded.level);
        // A null options record counts as sound and music on, and a null offer list as no offers.
        // That is why the row with "options":null expects true, true and 0.
        Assert.Equal(sound, loaded.options?.isPlaySound ?? true);
        Assert.Equal(music, loaded.options?.isPlayMusick ?? true);
        Assert.Equal(offers, loaded.reffererInfo?.offerInform?.Count ?? 0);
    }

    /// <summary>
    /// The second value is the complete message. It gives the key's path with the letter case used
    /// in the JSON ("Level" stays capitalised) and list entries by index, as in offerInform[0].
    /// </summary>
    public static TheoryData<string, string> NoRecordAnyBuildReads => new()
    {
        { $"{{\"level\":4.5,{Referrer},{Options}}}", "the key \"level\" holds a number with a fraction or out of range, not a whole number" },
        { $"{{\"level\":null,{Referrer},{Options}}}", "the key \"level\" holds null, not a whole number" },
        { $"{{\"Level\":\"4\",{Referrer},{Options}}}", "the key \"Level\" holds a text, not a whole number" },
        { $"{{\"level\":4,\"reffererInfo\":{{\"src\":7}},{Options}}}", "the key \"reffererInfo.src\" holds a number, not a text" },
        { $"{{\"level\":4,\"reffererInfo\":{{\"offerInform\":[null]}},{Options}}}", "the key \"reffererInfo.offerInform[0]\" holds null, not a record" },
        { $"{{\"level\":4,\"reffererInfo\":{{\"offerInform\":{{}}}},{Options}}}", "the key \"reffererInfo.offerInform\" holds a record, not a list" },
        { $"{{\"level\":4,{Referrer},\"options\":{{\"isPlaySound\":1}}}}", "the key \"options.isPlaySound\" holds a number, not a true or false" },
        // A lone surrogate is no text, wherever it stands: in a known key, an unknown one or a key's name.
        { $"{{\"level\":4,{Referrer},{Options},\"note\":\"\\ud800\"}}", "the key \"note\" holds text that is not valid Unicode" },
        { $"{{\"level\":4,\"reffererInfo\":{{\"query\":\"a\\udc00b\"}},{Options}}}", "the key \"reffererInfo.query\" holds text that is not valid Unicode" },
        { $"{{\"level\":4,{Referrer},{Options},\"\\ud800\":1}}", "it holds a key that is not valid Unicode" },
        { "[4]", "it does not hold a JSON object" },
    };

    [Theory]
    [MemberData(nameof(NoRecordAnyBuildReads))]
    public void A_record_no_build_could_read_is_named_for_what_is_wrong(string json, string why)
    {
        Assert.Equal(why, SaveRecord.Problem(json));
        // Problem and Read must agree word for word, so that a caller who only asks and one who
        // reads report the same cause.
        Assert.Equal(why, Assert.Throws<InvalidDataException>(() => SaveRecord.Read(json)).Message);
    }

    [Fact]
    public void The_records_the_game_writes_pass_the_reading() =>
        Assert.Null(SaveRecord.Problem(Json(Busy())));

    /// <summary>
    /// Thousands of damaged saves, each beside its check file and last good copy (or without the
    /// copy): none is read as a record other than the one written, each is set aside byte for byte,
    /// and the last good copy goes on where there is one.
    /// </summary>
    [Fact]
    public void No_damaged_save_of_ten_thousand_is_read_as_another_record()
    {
        // Memory-backed where the system has it: each case renames and flushes files.
        var root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        var template = Path.Combine(root, "quietbrook-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(template);
        try
        {
            // Salt and IV from a fixed seed, so that every run damages the very same bytes.
            var entropy = new Random(7);
            // The source is called afresh for each 32 random bytes, so the order of the Encode
            // calls decides which bytes each save gets. Adding or moving a call changes the files
            // of the whole run.
            var cipher = new Encoder(() =>
            {
                var b = new byte[32];
                entropy.NextBytes(b);
                return b;
            });
            // The value returned for the level 3 file is handed to the next WriteSealed as the
            // save being replaced, which is how the second check file comes to list both; null
            // means there is nothing before it.
            var first = SaveFile.WriteSealed(Path.Combine(template, Id), "\uFEFF" + Json(At(3)), cipher.Encode("\uFEFF" + Json(At(3)), Passphrase), Passphrase, null);
            SaveFile.WriteSealed(Path.Combine(template, Id), "\uFEFF" + Json(At(4)), cipher.Encode("\uFEFF" + Json(At(4)), Passphrase), Passphrase, first);
            var save = File.ReadAllBytes(Path.Combine(template, Id));
            var check = File.ReadAllBytes(Path.Combine(template, "UserData.check"));
            var last = File.ReadAllBytes(Path.Combine(template, "UserData.last"));
            var payload = Convert.FromBase64String(Encoding.UTF8.GetString(save, 3, save.Length - 3));
            // Built into a list before the workers start: the cases come from one Random, which is
            // not safe across threads, and the workers pick them by index.
            var cases = DamagedSaves(save, payload).ToList();
            // Counts shared by the workers, hence the Interlocked calls: 0 is every case, 1 went
            // on from the copy, 2 started over without one, 3 held the same payload.
            var tally = new int[4];
            Parallel.For(0, Workers, worker =>
            {
                var dir = Path.Combine(template, worker.ToString(System.Globalization.CultureInfo.InvariantCulture));
                // Each worker takes every second case, 0, 2, 4 and 1, 3, 5, in a directory of its
                // own, so no case is run twice and no files are shared.
                for (var i = worker; i < cases.Count; i += Workers)
                {
                    var (kind, damaged) = cases[i];
                    Directory.CreateDirectory(dir);
                    File.WriteAllBytes(Path.Combine(dir, Id), damaged);
                    File.WriteAllBytes(Path.Combine(dir, "UserData.check"), check);
                    // Every fourth case has no last good copy, so both outcomes are covered for
                    // the kinds of damage.
                    var withCopy = i % 4 != 0;
                    if (withCopy)
                    {
                        File.WriteAllBytes(Path.Combine(dir, "UserData.last"), last);
                    }
                    using var cap = Log.Capture();
                    var loaded = new DatabaseManagerMobile().TryLoad(Store(dir));
                    var aside = Directory.GetFiles(dir, "UserData.corrupt-*");
                    // Loading the level 4 record is allowed only if the payload is unchanged. A
                    // save that was not set aside although its payload differs falls to the other
                    // branch and fails there on the count of files set aside.
                    if (aside.Length == 0 && SamePayload(damaged, payload))
                    {
                        // Base64 that differs only in unused bits or spacing holds the very same bytes.
                        Assert.Equal(Json(At(4)), Json(loaded!));
                        Interlocked.Increment(ref tally[3]);
                    }
                    else
                    {
                        // Put together before the asserts and naming the case number and kind, so
                        // that a failure among thousands can be found again.
                        var what = $"case {i} ({kind}): loaded {(loaded == null ? "nothing" : Json(loaded))}, {aside.Length} set aside, files {string.Join(",", Directory.GetFiles(dir).Select(Path.GetFileName))}: {string.Join(" / ", cap.Lines)}";
                        Assert.True(aside.Length == 1, what);
                        Assert.True(damaged.AsSpan().SequenceEqual(File.ReadAllBytes(aside[0])), what);
                        if (withCopy)
                        {
                            Assert.True(loaded != null && Json(loaded) == Json(At(3)), what);
                            Assert.True(last.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(dir, Id))), what);
                            Interlocked.Increment(ref tally[1]);
                        }
                        else
                        {
                            Assert.True(loaded == null, what);
                            Interlocked.Increment(ref tally[2]);
                        }
                    }
                    Interlocked.Increment(ref tally[0]);
                    // Each case has to start from an empty directory: a leftover UserData.last
                    // would give a case without a copy something to go on from, and an old corrupt
                    // file would upset the count.
                    Directory.Delete(dir, recursive: true);
                }
            });
            output.WriteLine($"{tally[0]} damaged saves: {tally[1]} went on from the last good copy, {tally[2]} started over (no copy), {tally[3]} held the same bytes");
            // DamagedSaves gives 3000 + 4500 + 1500 + 500 + 1000 = 10,500 cases. Cutting any group
            // by more than 500 fails here.
            Assert.True(tally[0] >= 10_000);
            Assert.Equal(tally[0], tally[1] + tally[2] + tally[3]);
        }
        finally
        {
            Directory.Delete(template, recursive: true);
        }
    }

    /// <summary>
    /// Thousands of intact saves beside a damaged check file, a damaged last good copy, a cut-off
    /// check file or another game's check file: each loads the record written, and nothing vouching
    /// for it costs the save (it is never set aside).
    /// </summary>
    [Fact]
    public void No_damaged_check_file_or_last_good_copy_of_thousands_costs_the_save_or_reads_another_record()
    {
        var root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        var template = Path.Combine(root, "quietbrook-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(template);
        try
        {
            var entropy = new Random(8);
            var cipher = new Encoder(() =>
            {
                var b = new byte[32];
                entropy.NextBytes(b);
                return b;
            });
            var file = Path.Combine(template, Id);
            var first = SaveFile.WriteSealed(file, "\uFEFF" + Json(At(3)), cipher.Encode("\uFEFF" + Json(At(3)), Passphrase), Passphrase, null);
            SaveFile.WriteSealed(file, "\uFEFF" + Json(At(4)), cipher.Encode("\uFEFF" + Json(At(4)), Passphrase), Passphrase, first);
            var save = File.ReadAllBytes(file);
            var check = File.ReadAllBytes(file + ".check");
            var last = File.ReadAllBytes(file + ".last");
            var elsewhere = Path.Combine(template, "elsewhere");
            // Written under another name in the same directory, which gives a sound check file
            // listing only levels 1 and 2.
            var other = SaveFile.WriteSealed(elsewhere, "\uFEFF" + Json(At(1)), cipher.Encode("\uFEFF" + Json(At(1)), Passphrase), Passphrase, null);
            SaveFile.WriteSealed(elsewhere, "\uFEFF" + Json(At(2)), cipher.Encode("\uFEFF" + Json(At(2)), Passphrase), Passphrase, other);
            var staleCheck = File.ReadAllBytes(elsewhere + ".check");

            var random = new Random(21);
            // Works on a clone, because the same check and last arrays are shared by all the
            // cases. It draws from the shared Random, so it is called only while the list is built
            // and not from the workers.
            byte[] Flip(byte[] bytes)
            {
                var d = (byte[])bytes.Clone();
                var bit = random.Next(d.Length * 8);
                d[bit / 8] ^= (byte)(1 << (bit % 8));
                return d;
            }
            var cases = new List<(string kind, byte[] check, byte[] last)>();
            for (var n = 0; n < 1500; n++)
            {
                cases.Add(("check bit", Flip(check), last));
            }
            for (var n = 0; n < 1000; n++)
            {
                cases.Add(("last copy bit", check, Flip(last)));
            }
            for (var n = 0; n < 300; n++)
            {
                // The length runs from 0 to one short of the whole, so an empty check file is
                // among the cases and an intact one is not.
                cases.Add(("check truncation", check[..random.Next(check.Length)], last));
            }
            for (var n = 0; n < 200; n++)
            {
                cases.Add(("another game's check", staleCheck, last));
            }
            var stale = 0;
            Parallel.For(0, Workers, worker =>
            {
                var dir = Path.Combine(template, worker.ToString(System.Globalization.CultureInfo.InvariantCulture));
                for (var i = worker; i < cases.Count; i += Workers)
                {
                    var (kind, damagedCheck, damagedLast) = cases[i];
                    Directory.CreateDirectory(dir);
                    File.WriteAllBytes(Path.Combine(dir, Id), save);
                    File.WriteAllBytes(Path.Combine(dir, "UserData.check"), damagedCheck);
                    File.WriteAllBytes(Path.Combine(dir, "UserData.last"), damagedLast);
                    using var cap = Log.Capture();
                    var loaded = new DatabaseManagerMobile().TryLoad(Store(dir));
                    var what = $"case {i} ({kind}): loaded {(loaded == null ? "nothing" : Json(loaded))}: {string.Join(" / ", cap.Lines)}";
                    // Here the save is always intact, so the one right answer is level 4; falling
                    // back to the level 3 copy would be lost progress.
                    Assert.True(loaded != null && Json(loaded) == Json(At(4)), what);
                    Assert.True(save.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(dir, Id))), what);
                    Assert.True(Directory.GetFiles(dir, "UserData.corrupt-*").Length == 0, what);
                    if (Directory.GetFiles(dir, "UserData.check.stale-*").Length > 0)
                    {
                        Interlocked.Increment(ref stale);
                    }
                    Directory.Delete(dir, recursive: true);
                }
            });
            output.WriteLine($"{cases.Count} intact saves beside a damaged check file or copy: all loaded the record written; {stale} check files set aside as out of date");
            // Exactly the 200 cases with another game's check file. A flipped or cut-off check
            // file is damaged rather than out of date and must not be set aside as stale.
            Assert.Equal(200, stale);
        }
        finally
        {
            Directory.Delete(template, recursive: true);
        }
    }

    private static bool SamePayload(byte[] file, byte[] payload)
    {
        try
        {
            // Decodes as text first, so a save counts as the same whenever its Base64 gives the
            // same bytes, even if the file differs. An empty file gives an empty payload and so
            // never matches; a broken character or mark ends in the FormatException below.
            var text = new StreamReader(new MemoryStream(file), Encoding.UTF8, detectEncodingFromByteOrderMarks: true).ReadToEnd();
            return Convert.FromBase64String(text).AsSpan().SequenceEqual(payload);
        }
        catch (FormatException)
        {
            return false;
        }
    }

    private static IEnumerable<(string kind, byte[] damaged)> DamagedSaves(byte[] save, byte[] payload)
    {
        // One generator with a fixed seed serves every group in turn, so changing the count of one
        // group also changes the cases of those after it.
        var random = new Random(20);
        // Within this method File means this helper, which wraps a payload as a save file, and not
        // the System.IO class.
        byte[] File(byte[] p) => [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Convert.ToBase64String(p))];
        // A single bit flipped anywhere in the file: the byte-order mark and every Base64 character.
        for (var n = 0; n < 3000; n++)
        {
            var d = (byte[])save.Clone();
            var bit = random.Next(d.Length * 8);
            d[bit / 8] ^= (byte)(1 << (bit % 8));
            yield return ("file bit", d);
        }
        // A single bit flipped in the salt, the IV (every bit of it twice over) or the ciphertext.
        foreach (var (kind, from, count, n) in new[] { ("salt bit", 0, 32, 500), ("iv bit", 32, 32, 2000), ("cipher bit", 64, payload.Length - 64, 2000) })
        {
            for (var i = 0; i < n; i++)
            {
                var p = (byte[])payload.Clone();
                // IV bits are walked in order rather than drawn, so none of the 256 is missed:
                // 2000 is 7 × 256 + 208, at least seven flips each. They matter most, as such a
                // flip changes one bit of the first text block and leaves the padding sound.
                var bit = kind == "iv bit" ? i % 256 : random.Next(count * 8);
                p[from + bit / 8] ^= (byte)(1 << (bit % 8));
                yield return (kind, File(p));
            }
        }
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/=";
        for (var n = 0; n < 1500; n++)
        {
            var d = (byte[])save.Clone();
            var at = 3 + random.Next(d.Length - 3);
            var c = alphabet[random.Next(alphabet.Length)];
            // Makes sure the character really changes when the drawn one is already there: 'A'
            // becomes 'B', 'Z' wraps to 'A', 'a' becomes 'H' and '0' becomes '1'.
            d[at] = (byte)(c == d[at] ? 'A' + (d[at] - 'A' + 1) % 26 : c);
            yield return ("base64 substitution", d);
        }
        for (var n = 0; n < 500; n++)
        {
            // Cuts anywhere from an empty file to one byte short, so the whole save is never
            // handed out as damaged.
            yield return ("truncation", save[..random.Next(save.Length)]);
        }
        // A good cipher under the right pass phrase around a record the game did not write.
        var json = "\uFEFF" + Json(At(4));
        // Each swap leaves valid JSON, and most leave a believable record, so neither the cipher
        // nor the reading rules can be counted on to object; the check file has to.
        var swaps = new[] { ("\"level\":4", "\"level\":5"), ("\"level\":4", "\"level\":6"), ("\"count\":2", "\"count\":9"), ("\"complete\"", "\"create\""), ("\"isPlaySound\":false", "\"isPlaySound\":true"), ("\"level\"", "\"l_vel\"") };
        for (var n = 0; n < 1000; n++)
        {
            string altered;
            // The first 300 cases use each of the six swaps 50 times; the other 700 flip one bit
            // of one character.
            if (n < swaps.Length * 50)
            {
                var (from, to) = swaps[n % swaps.Length];
                altered = json.Replace(from, to, StringComparison.Ordinal);
            }
            else
            {
                var chars = json.ToCharArray();
                var at = 1 + random.Next(chars.Length - 1);
                // Position 0, the byte-order mark, is left alone. Only the low seven bits are
                // touched, so an ASCII character stays ASCII, though it may become a control
                // character or break the JSON.
                chars[at] = (char)(chars[at] ^ (1 << random.Next(7)));
                altered = new string(chars);
            }
            // A bit flip always changes the text, so this catches a swap whose search text is not
            // in the record. Turning each 4 into a 3 changes at least the level, so the case is
            // never the true record.
            if (altered == json)
            {
                altered = json.Replace("4", "3", StringComparison.Ordinal);
            }
            // Enciphered anew and not sealed, so the file is well formed throughout and only
            // missing from the check file.
            yield return ("altered record", Encoding.UTF8.GetBytes("\uFEFF" + new Encoder().Encode(altered, Passphrase)));
        }
    }
}
