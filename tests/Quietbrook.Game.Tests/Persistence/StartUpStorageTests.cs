/*
 * Runs the whole start-up over a temporary folder and checks what becomes of the UserData file in
 * it. A test puts that file in some state, calls StartUp, then looks at the returned GameManager,
 * the captured log lines and the folder. Another StartUp on the same folder plays the next run of
 * the game, because the folder is what carries over. Where a test counts log lines, the capture
 * begins just before the step that matters. The tests read the file straight after a save without
 * a flush, so they depend on the save being finished when the call returns.
 */
using System.Text;
using Quietbrook.Game.Audio;
using Quietbrook.Game.Core;
using Quietbrook.Game.Persistence;
using Quietbrook.Game.Scenes;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;
using static Quietbrook.Game.Tests.Persistence.SaveFixtures;
using Encoder = Quietbrook.Game.Persistence.Encoder;

namespace Quietbrook.Game.Tests.Persistence;

/// <summary>The storage module inside a whole start-up: new players, returning players, damaged files.</summary>
public class StartUpStorageTests
{
    /// <summary>
    /// Compared with the saved JSON as a whole text, so field order and the lack of spaces count.
    /// Other records here are made from it with string.Replace, which changes nothing and reports
    /// nothing when its search text is missing, so a renamed field has to be followed up in those
    /// calls too.
    /// </summary>
    private const string NewPlayerJson =
        "{\"level\":1,\"reffererInfo\":{\"src\":null,\"player_id\":null,\"query\":null,\"offerInform\":[],\"analyticsParametrs\":[]}," +
        "\"options\":{\"isPlaySound\":true,\"isPlayMusick\":true}}";

    [Fact]
    public void A_first_start_makes_a_new_player_and_saves_the_first_record()
    {
        using var dir = new TempDir();
        using var cap = Log.Capture();

        var gm = StartUp(dir.path);

        Assert.True(gm.isInit);
        Assert.True(gm.isNewUser);
        Assert.Equal(1, gm.userData.level);
        Assert.Contains("InitDatabase", cap.Lines);
        // DecodeJson gives the JSON without its byte order marks, since the expected text has
        // none.
        Assert.Equal(NewPlayerJson, SaveFile.DecodeJson(dir.File("UserData"), Passphrase));
    }

    [Fact]
    public void A_second_start_loads_the_record_the_first_one_wrote()
    {
        using var dir = new TempDir();
        // The returned manager is dropped: this run is here for the file it leaves.
        StartUp(dir.path);

        var gm = StartUp(dir.path);

        Assert.True(gm.isInit);
        // Level 1 with both sounds on is also what a new player gets, so this flag is what tells a
        // loaded record from a fresh one.
        Assert.False(gm.isNewUser);
        Assert.Equal(1, gm.userData.level);
        Assert.True(gm.userData.options.isPlaySound);
        Assert.True(gm.userData.options.isPlayMusick);
        Assert.Null(gm.userData.reffererInfo.src);
        Assert.Null(gm.userData.reffererInfo.query);
        Assert.Empty(gm.userData.reffererInfo.offerInform);
        Assert.Empty(gm.userData.reffererInfo.analyticsParametrs);
    }

    [Fact]
    public void The_independently_written_save_decodes_to_its_sidecar_json()
    {
        // A text file may end in a line break, which the enciphered JSON does not have.
        var expected = File.ReadAllText(FixturePath("level4_sound_off.json")).TrimEnd('\n', '\r');

        // A round trip cannot notice when encoding and decoding change together; a stored file
        // can, and it stands for the saves players already have.
        Assert.Equal(expected, SaveFile.DecodeJson(FixturePath("level4_sound_off.sav"), Passphrase));
    }

    [Fact]
    public void A_start_with_the_independently_written_save_resumes_level_4_with_effects_off()
    {
        using var dir = new TempDir();
        File.Copy(FixturePath("level4_sound_off.sav"), dir.File("UserData"));

        var gm = StartUp(dir.path);

        Assert.True(gm.isInit);
        Assert.False(gm.isNewUser);
        Assert.Equal(4, gm.userData.level);
        Assert.False(gm.userData.options.isPlaySound);
        Assert.True(gm.userData.options.isPlayMusick);
        // The options have to reach the sound manager as well as the record, since a player hears
        // the former.
        Assert.False(gm._soundManager.IsPlaySound);
        Assert.True(gm._soundManager.IsPlayMusic);
    }

    [Fact]
    public void The_pass_phrase_setting_is_the_one_the_store_uses()
    {
        using var dir = new TempDir();
        // The environment is passed in as a function, so no variable of the real process is set
        // and tests running alongside are not affected.
        var settings = new GameSettings(environment: name => name == GameSettings.SavePassphrase.environmentVariable ? "from the environment" : null);

        StartUp(dir.path, settings: settings);

        Assert.Contains("\"level\":1", SaveFile.DecodeJson(dir.File("UserData"), "from the environment"));
        // Failing under the usual pass phrase shows that the setting took its place.
        Assert.ThrowsAny<Exception>(() => SaveFile.DecodeJson(dir.File("UserData"), Passphrase));
    }

    // Names only: the bytes are built at run time from fixed salt and IV, so a case that fails is
    // the same case when it is run again by name.
    public static TheoryData<string> Damaged => new() { "not base64", "too short", "bad padding", "wrong pass phrase", "not json", "no record" };

    /// <summary>
    /// Builds a whole file for a case name. The cases get further into the reading one after
    /// another: text that is not base64, a wrong length, content that does not decipher, then two
    /// that decipher properly but hold no usable record.
    /// </summary>
    private static byte[] DamagedSave(string name)
    {
        // Each call returns the same 32 bytes, from 3 up to 31 * 7 + 3 = 220, so the cast to byte
        // loses nothing and the cipher text does not change between runs.
        var fixedEntropy = new Encoder(() => Enumerable.Range(0, 32).Select(i => (byte)(i * 7 + 3)).ToArray());
        // With 64 bytes of salt and IV in front, 80 bytes leave half a block, while 128 leave two
        // whole blocks, so that case passes a check of the length and has to be caught later. The
        // last case is valid JSON, but null gives no record to play on.
        var text = name switch
        {
            "not base64" => "this is not a save",
            "too short" => Convert.ToBase64String(new byte[80]),
            "bad padding" => Convert.ToBase64String(new byte[128]),
            "wrong pass phrase" => fixedEntropy.Encode("\uFEFF" + NewPlayerJson, "some other phrase"),
            "not json" => fixedEntropy.Encode("\uFEFFlevel=4", Passphrase),
            "no record" => fixedEntropy.Encode("\uFEFFnull", Passphrase),
            _ => throw new ArgumentException(name),
        };
        // The mark in front is what a real save has, so it is not the reason a case is refused.
        return Encoding.UTF8.GetBytes("\uFEFF" + text);
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void An_unreadable_save_is_kept_aside_and_start_up_completes_as_a_new_player(string name)
    {
        var content = DamagedSave(name);
        using var dir = new TempDir();
        File.WriteAllBytes(dir.File("UserData"), content);
        using var cap = Log.Capture();

        var gm = StartUp(dir.path);

        Assert.True(gm.isInit);
        Assert.True(gm.isNewUser);
        Assert.Equal(1, gm.userData.level);
        // Exactly one file is set aside, and its bytes are untouched, so the player's data can
        // still be examined or recovered.
        var aside = Assert.Single(Directory.GetFiles(dir.path, "UserData.corrupt-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        // The line has to hold the full path, or the player could not find the file that was kept.
        Assert.Single(cap.Lines, l => l.Contains(aside, StringComparison.Ordinal));
        // The first record of the new player takes the freed name, so the next start finds a good
        // save.
        Assert.Equal(NewPlayerJson, SaveFile.DecodeJson(dir.File("UserData"), Passphrase));
        Assert.DoesNotContain(cap.Lines, l => l.Contains(Passphrase, StringComparison.Ordinal));
    }

    [Fact]
    public void A_development_run_in_the_windows_editor_starts_at_level_2_whatever_was_saved()
    {
        using var dir = new TempDir();
        // Level 5 differs from both the editor's level 2 and a new player's level 1, so each
        // possible source of the level can be told apart.
        Store(dir.path).Save("UserData", new UserProfileCordova { level = 5, options = new OptionsGame(), reffererInfo = new() }, true);

        var editor = StartUp(dir.path, PlatformId.WindowsEditor);
        // The desktop run comes second on purpose: finding level 5 shows that the editor run did
        // not write its level 2 over the save.
        var desktop = StartUp(dir.path, PlatformId.WindowsDesktop);

        Assert.Equal(2, editor.userData.level);
        Assert.False(editor.isNewUser);
        Assert.Equal(5, desktop.userData.level);
    }

    /// <summary>A whole record as the game writes it, at a level.</summary>
    private static string RecordAt(int level) => NewPlayerJson.Replace("\"level\":1,", $"\"level\":{level},", StringComparison.Ordinal);

    [Fact]
    public void A_saved_null_for_a_nested_record_or_a_list_loads_with_an_empty_one_in_its_place()
    {
        using var dir = new TempDir();
        // One null stands for a list inside a nested record and one for a whole nested record,
        // since the two are filled in at different depths.
        var json = "{\"level\":3,\"reffererInfo\":{\"src\":\"organic\",\"player_id\":null,\"query\":null,\"offerInform\":null,\"analyticsParametrs\":[]},\"options\":null}";
        File.WriteAllText(dir.File("UserData"), "\uFEFF" + new Encoder().Encode("\uFEFF" + json, Passphrase));
        using var cap = Log.Capture();

        var gm = StartUp(dir.path);

        Assert.False(gm.isNewUser);
        Assert.Equal(3, gm.userData.level);
        Assert.Empty(gm.userData.reffererInfo.offerInform);
        // The options that replace the null have their defaults, with music on.
        Assert.True(gm.userData.options.isPlayMusick);
        // A null in these places counts as readable: nothing is set aside and no complaint is
        // logged.
        Assert.Empty(Directory.GetFiles(dir.path, "UserData.corrupt-*"));
        Assert.DoesNotContain(cap.Lines, l => l.Contains("could not be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows are, in order: a field the game does not know, a missing field, a null list, and a
    /// field name in other letter case. The last value is the music setting to expect. It is true
    /// in the second row because the missing field keeps its default, and false in the fourth
    /// because ISPLAYMUSICK is matched to isPlayMusick and its value used.
    /// </summary>
    public static TheoryData<string, int, bool> KeptByTheReadingRules => new()
    {
        { RecordAt(4).Replace("\"level\":4,", "\"level\":4,\"extraField\":7,", StringComparison.Ordinal), 4, true },
        { RecordAt(4).Replace(",\"isPlayMusick\":true", "", StringComparison.Ordinal).Replace("\"isPlaySound\":true", "\"isPlaySound\":false", StringComparison.Ordinal), 4, true },
        { RecordAt(4).Replace("\"offerInform\":[]", "\"offerInform\":null", StringComparison.Ordinal), 4, true },
        { RecordAt(4).Replace("\"isPlayMusick\":true", "\"ISPLAYMUSICK\":false", StringComparison.Ordinal), 4, false },
    };

    /// <summary>With its check file, as the game writes it, and without one (a save of an older build).</summary>
    [Theory]
    [MemberData(nameof(KeptByTheReadingRules))]
    public void A_level_4_save_the_reading_rules_accept_resumes_at_level_4_with_or_without_its_check_file(string json, int level, bool music)
    {
        // Both passes get a folder of their own, so the first start's save cannot help the second.
        foreach (var withCheck in (bool[])[true, false])
        {
            using var dir = new TempDir();
            // Written as another build would: the JSON as it stands, enciphered, with a check file that lists it.
            var file = "\uFEFF" + new Encoder().Encode("\uFEFF" + json, Passphrase);
            File.WriteAllText(dir.File("UserData"), file);
            if (withCheck)
            {
                // The code is taken over the decoded bytes of the file and not over the record in
                // it, so the oddities in the JSON do not disturb it. The mark has to go first,
                // because FromBase64String refuses it.
                var mac = SaveSeal.Mac(Convert.FromBase64String(file.TrimStart('\uFEFF')), Passphrase);
                File.WriteAllText(dir.File("UserData.check"), SaveSeal.Text([mac], Passphrase));
            }

            var gm = StartUp(dir.path);

            Assert.False(gm.isNewUser);
            Assert.Equal(level, gm.userData.level);
            Assert.Equal(music, gm.userData.options.isPlayMusick);
            Assert.Empty(Directory.GetFiles(dir.path, "UserData.corrupt-*"));
        }
    }

    [Fact]
    public void A_returning_players_won_level_is_saved_as_a_new_players_is()
    {
        using var dir = new TempDir();
        // Two one-level runs on one folder: the first is a new player's, the second a returning one's.
        for (var run = 0; run < 2; run++)
        {
            var gm = StartUp(dir.path);
            Assert.Equal(run == 0, gm.isNewUser);
            gm.userData.nextLevel();
            gm.database.SaveUserData(false, null, null);
        }

        // Level 1 becomes 2 in the first run and 3 in the second. A result of 2 would mean that
        // the returning player's save was lost.
        Assert.Equal(3, StartUp(dir.path).userData.level);
    }

    /// <summary>
    /// Levels run from 1 to 6. A number below goes to 1 and one above to 6, so -4 gives 1 and 7
    /// gives 6. The two int extremes would expose arithmetic that overflows on the way.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(int.MinValue, 1)]
    [InlineData(7, 6)]
    [InlineData(int.MaxValue, 6)]
    public void A_saved_level_outside_the_levels_is_brought_to_the_nearest_end_with_one_log_line(int saved, int expected)
    {
        using var dir = new TempDir();
        SaveFile.EncodeJson(dir.File("UserData"), RecordAt(saved), Passphrase);
        using var cap = Log.Capture();

        var gm = StartUp(dir.path);

        Assert.Equal(expected, gm.userData.level);
        // The record is corrected and kept: a bad level does not turn a returning player into a
        // new one.
        Assert.False(gm.isNewUser);
        Assert.Single(cap.Lines, l => l == $"The save holds level {saved}, which does not exist; the game goes on at level {expected}.");
    }

    /// <summary>
    /// 1 and 6 are the ends of the range, so a limit that is off by one would show here as a
    /// changed level or an unwanted log line.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_saved_level_in_range_loads_as_it_is_without_a_word(int saved)
    {
        using var dir = new TempDir();
        SaveFile.EncodeJson(dir.File("UserData"), RecordAt(saved), Passphrase);
        using var cap = Log.Capture();

        Assert.Equal(saved, StartUp(dir.path).userData.level);
        Assert.DoesNotContain(cap.Lines, l => l.StartsWith("The save holds level", StringComparison.Ordinal));
    }

    [Fact]
    public void Winning_raises_OnChangeLevel_once_and_the_next_save_holds_the_new_level()
    {
        using var dir = new TempDir();
        var gm = StartUp(dir.path);
        var raised = 0;
        gm.userData.OnChangeLevel += () => raised++;

        gm.userData.nextLevel();
        // Winning changes the record in memory and raises the event, but the file keeps level 1
        // until a save is asked for.
        Assert.Contains("\"level\":1,", SaveFile.DecodeJson(dir.File("UserData"), Passphrase));
        gm.database.SaveUserData(false, null, null);

        Assert.Equal(1, raised);
        Assert.Equal(2, gm.userData.level);
        Assert.Contains("\"level\":2,", SaveFile.DecodeJson(dir.File("UserData"), Passphrase));
        Assert.False(StartUp(dir.path).isNewUser);
        Assert.Equal(2, StartUp(dir.path).userData.level);
    }

    [Fact]
    public void A_counter_raised_during_play_is_in_the_save_at_once()
    {
        using var dir = new TempDir();
        var gm = StartUp(dir.path);

        // No save is asked for here: AddParametr has to bring it about itself. A name not seen
        // before starts at a count of 1.
        gm.userData.reffererInfo.AddParametr("TotalInterAdsShown");

        Assert.Contains("{\"name\":\"TotalInterAdsShown\",\"count\":1}", SaveFile.DecodeJson(dir.File("UserData"), Passphrase));
        Assert.Equal(1, StartUp(dir.path).userData.reffererInfo.getAnalyticsParametr("TotalInterAdsShown")!.count);
    }

    [Fact]
    public void A_save_asked_for_before_the_record_is_loaded_writes_nothing_over_it()
    {
        using var dir = new TempDir();
        SaveFile.EncodeJson(dir.File("UserData"), RecordAt(4), Passphrase);
        var runtime = new Runtime();
        runtime.SetService(Host(dir.path));
        // Compose is called without init, so the saved record has not been read. The user data and
        // the database are put in by hand to reach the state in which a save comes too early.
        var gm = PersistentRoot.Compose(runtime);
        gm.userData = new UserData();
        gm.database = new DatabaseManagerMobile();

        // This asks for a save, as it does during play. If it went through, the blank record would
        // replace the level 4 one.
        gm.userData.reffererInfo.AddParametr("TotalBannerAdsShown");

        Assert.Equal(RecordAt(4), SaveFile.DecodeJson(dir.File("UserData"), Passphrase));
    }

    [Fact]
    public void A_saved_music_off_option_is_honoured_at_start()
    {
        using var dir = new TempDir();
        // Just the music flag is changed. Effects have to stay on below, which shows that the two
        // switches reach the sound manager separately.
        SaveFile.EncodeJson(dir.File("UserData"), NewPlayerJson.Replace("\"isPlayMusick\":true", "\"isPlayMusick\":false", StringComparison.Ordinal), Passphrase);

        var gm = StartUp(dir.path);

        Assert.False(gm.userData.options.isPlayMusick);
        Assert.False(gm._soundManager.IsPlayMusic);
        Assert.True(gm._soundManager.IsPlaySound);
    }

    [Fact]
    public void A_save_cut_off_before_the_replace_is_logged_and_the_last_good_save_still_loads()
    {
        using var dir = new TempDir();
        var gm = StartUp(dir.path);
        // Set after the start-up, so the first record at level 1 is already on disk as the last
        // good save.
        gm.saver.beforeReplace = _ => throw new IOException("No space left on device");
        using var cap = Log.Capture();

        gm.userData.nextLevel();
        // The exception must not come out of this call: the game goes on, and the failure shows as
        // a log line.
        gm.database.SaveUserData(false, null, null);

        Assert.Contains($"{DatabaseManagerMobile.DiskFullText} (No space left on device); the game goes on and tries again at the next save.", cap.Lines);
        // The won level stays in memory while the disk still holds level 1, so a later save can
        // catch up.
        Assert.Equal(2, gm.userData.level);
        Assert.Equal(1, StartUp(dir.path).userData.level);
        // No temporary file is left behind (the analytics store lives here too).
        Assert.DoesNotContain(Directory.GetFileSystemEntries(dir.path), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [LinuxTheory]
    [InlineData("named pipe", "is a named pipe, not a regular file")]
    [InlineData("link loop", "Too many levels of symbolic links")]
    public void Anything_but_a_regular_file_in_place_of_the_save_is_set_aside_and_start_up_completes(string kind, string said)
    {
        using var dir = new TempDir();
        if (kind == "named pipe")
        {
            // Opening a pipe to read waits until something opens it to write, so a start-up that
            // simply opened the save would hang here instead of failing.
            LinuxFactAttribute.MakeFifo(dir.File("UserData"));
        }
        else
        {
            // The two links point at each other, so following either one never reaches a file.
            File.CreateSymbolicLink(dir.File("UserData"), dir.File("Other"));
            File.CreateSymbolicLink(dir.File("Other"), dir.File("UserData"));
        }
        using var cap = Log.Capture();

        var gm = StartUp(dir.path);

        Assert.True(gm.isInit);
        Assert.True(gm.isNewUser);
        var aside = Assert.Single(Directory.GetFileSystemEntries(dir.path, "UserData.corrupt-*"));
        // One line has to give both the reason and the new place, so that the player can act on
        // it.
        Assert.Single(cap.Lines, l => l.Contains(said, StringComparison.Ordinal) && l.Contains(aside, StringComparison.Ordinal));
        Assert.Equal(NewPlayerJson, SaveFile.DecodeJson(dir.File("UserData"), Passphrase));
    }

    /// <summary>
    /// Puts something that is not a regular file under the save's name. The real save is deleted
    /// first, because neither a folder nor a link can be made over an existing file.
    /// </summary>
    private static void PutInPlaceOfTheSave(string kind, string save)
    {
        File.Delete(save);
        switch (kind)
        {
            case "folder":
                // The folder has something in it, so it cannot be cleared away with a plain,
                // non-recursive delete.
                Directory.CreateDirectory(Path.Combine(save, "inside"));
                break;
            case "link to nothing":
                File.CreateSymbolicLink(save, save + ".gone");
                break;
            case "device":
                // Unlike the link to nothing, this one opens without an error and reads as empty,
                // so a failed open cannot be what gives it away.
                File.CreateSymbolicLink(save, "/dev/null");
                break;
            case "link to a folder":
                File.CreateSymbolicLink(save, Directory.CreateDirectory(save + ".elsewhere").FullName);
                break;
        }
    }

    [LinuxTheory]
    [InlineData("folder", true)]
    [InlineData("link to nothing", true)]
    [InlineData("device", true)]
    [InlineData("link to a folder", true)]
    [InlineData("folder", false)]
    [InlineData("link to nothing", false)]
    public void Something_other_than_a_file_in_the_saves_place_is_set_aside_and_the_last_good_copy_goes_on(string kind, bool withCopy)
    {
        using var dir = new TempDir();
        var store = Store(dir.path);
        // The second save keeps the first as UserData.last, so the copy is one save behind: it
        // holds level 3 while the file about to be replaced holds level 4.
        store.Save("UserData", SaveRecord.Read(RecordAt(3)), true);
        store.Save("UserData", SaveRecord.Read(RecordAt(4)), true);
        if (!withCopy)
        {
            File.Delete(dir.File("UserData.last"));
        }
        PutInPlaceOfTheSave(kind, dir.File("UserData"));
        using var cap = Log.Capture();

        var gm = StartUp(dir.path);

        // With the copy the player resumes at level 3 and is not new; without it nothing readable
        // is left, and a new player starts at level 1.
        Assert.Equal(withCopy ? 3 : 1, gm.userData.level);
        Assert.Equal(!withCopy, gm.isNewUser);
        // Entries are listed and not just files, because what was set aside may be a folder.
        var aside = Assert.Single(Directory.GetFileSystemEntries(dir.path, "UserData.corrupt-*"));
        Assert.Single(cap.Lines, l => l.StartsWith("The save file could not be read", StringComparison.Ordinal) && l.Contains(aside, StringComparison.Ordinal));
        // Saves go on: a won level is there at the next start.
        gm.userData.nextLevel();
        gm.database.SaveUserData(false, null, null);
        // One level above the start in both cases, 3 to 4 or 1 to 2, which shows that the save's
        // name is free for a regular file again.
        Assert.Equal(withCopy ? 4 : 2, StartUp(dir.path).userData.level);
    }

    [Fact]
    public void A_data_directory_that_cannot_be_written_is_said_once_at_start_up_and_no_save_repeats_it()
    {
        using var dir = new TempDir();
        // A file where the folder should be stops writing whatever rights the user running the
        // test has, which a read-only folder would not do for root.
        var notAFolder = dir.File("data");
        File.WriteAllText(notAFolder, "");
        using var cap = Log.Capture();

        var gm = StartUp(notAFolder);
        gm.userData.nextLevel();
        // Saved twice, so that a message repeated for each failed save would show up.
        gm.database.SaveUserData(false, null, null);
        gm.database.SaveUserData(false, null, null);

        Assert.True(gm.isInit);
        // Assert.Single returns the line it found, so this checks both that there is one such line
        // and its exact words.
        Assert.Equal($"The data directory cannot be written, so progress will not be saved: {notAFolder} is a file, not a folder.",
            Assert.Single(cap.Lines, l => l.Contains("progress will not be saved", StringComparison.Ordinal)));
        // The system's own words for each failed save ("The file '...' already exists.") are not repeated.
        Assert.DoesNotContain(cap.Lines, l => l.StartsWith("The file ", StringComparison.Ordinal));
        Assert.Equal(2, gm.userData.level);
    }

    [Fact]
    public void A_save_failure_that_repeats_is_logged_once_and_again_after_a_save_that_worked()
    {
        using var dir = new TempDir();
        var gm = StartUp(dir.path);
        // The hook reads this variable each time it runs, so changing it later switches the
        // failure on and off without setting a new hook.
        var fail = true;
        gm.saver.beforeReplace = _ =>
        {
            if (fail)
            {
                throw new IOException("No space left on device");
            }
        };
        using var cap = Log.Capture();

        gm.database.SaveUserData(false, null, null);
        gm.database.SaveUserData(false, null, null);
        fail = false;
        gm.database.SaveUserData(false, null, null);
        fail = true;
        gm.database.SaveUserData(false, null, null);

        // The four saves fail, fail, work and fail. The first failure is logged, the second is
        // silent, the one that works ends the silence, and the last is logged again, which makes
        // two lines.
        Assert.Equal(2, cap.Lines.Count(l => l == $"{DatabaseManagerMobile.DiskFullText} (No space left on device); the game goes on and tries again at the next save."));
    }

    [Fact]
    public void Temporary_files_of_saves_cut_off_by_a_kill_are_removed_at_start_up()
    {
        using var dir = new TempDir();
        // This run leaves a complete save, so the check of isNewUser below also shows that the
        // clean-up did not remove the real file.
        StartUp(dir.path);
        // What a kill between the write and the rename leaves: a process number no process has.
        var leftover = dir.File($".UserData.{int.MaxValue}.{Guid.NewGuid():N}.tmp");
        File.WriteAllText(leftover, "half a save");
        using var cap = Log.Capture();

        var gm = StartUp(dir.path);

        Assert.False(File.Exists(leftover));
        Assert.False(gm.isNewUser);
        Assert.Contains("Removed 1 unfinished save file(s) that an interrupted run left behind.", cap.Lines);
    }

    [Fact]
    public void A_failing_back_end_is_retried_at_most_three_times()
    {
        var db = new CountingDatabase();

        // The first three errors each lead to another save and raise the count. The fourth finds
        // the count at 3 and does neither, so both numbers stay at 3.
        for (var i = 0; i < 4; i++)
        {
            db.createNewUserError();
        }

        Assert.Equal(3, db.saves);
        Assert.Equal(3, db.countError);
    }

    /// <summary>
    /// Counts the saves and calls neither callback, so a retry does not set off the next one and
    /// the test decides how many errors there are.
    /// </summary>
    private sealed class CountingDatabase : DatabaseManager
    {
        public int saves;

        public override void SaveUserData(bool updatePaymentStatus, Action? successCallback, Action? errorCallback) => saves++;
    }
}
