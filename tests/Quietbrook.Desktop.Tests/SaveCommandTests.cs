/*
 * Drives the `save` command inside the test process through SaveCommand.Run, and checks its exit
 * code together with what it wrote to standard output and standard error. Success leaves one line
 * of compact JSON on standard output for a decode; refusals give code 1, an empty standard output
 * and one `quietbrook: ` line. Most tests write a JSON record into the test's folder, encode it to
 * a save, change the save or the files beside it, and decode again. The helper Run adds the data
 * folder to the arguments, so the tests share no state beyond that folder.
 */
using Quietbrook.Desktop;
using Quietbrook.Desktop.Cli;

namespace Quietbrook.Desktop.Tests;

public sealed class SaveCommandTests : IDisposable
{
    /// <summary>
    /// The record exactly as decode prints it, so key order, spacing and the odd spellings all
    /// count. Tests also build variants from it by replacing `"level":4` or the closing `}}`, which
    /// occurs once; if either text went missing, Replace would change nothing and the variant would
    /// equal the original.
    /// </summary>
    private const string Sidecar = "{\"level\":4,\"reffererInfo\":{\"src\":null,\"player_id\":null,\"query\":null,\"offerInform\":[],\"analyticsParametrs\":[]},\"options\":{\"isPlaySound\":false,\"isPlayMusick\":true}}";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the fixed names used below,
    /// such as UserData and in.json, cannot collide between cases.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("qb-test").FullName;

    public SaveCommandTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "save", name);

    /// <summary>
    /// Each call gets fresh writers, so a test that runs encode and then decode sees only the
    /// output of the call it looks at.
    /// </summary>
    private (int code, string stdout, string stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Keep the user's own settings and environment out of the test.
        var code = SaveCommand.Run(CommandLine.Parse([.. args, "--data-dir", _dir]), stdout, stderr, _ => null);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void Decode_prints_the_json_of_the_independently_written_save()
    {
        // No pass phrase is given, so the fixture has to open with the one the command falls back
        // on.
        var (code, stdout, stderr) = Run("save", "decode", Fixture("level4_sound_off.sav"));

        Assert.Equal(0, code);
        // The trailing white space of the fixture is trimmed and one platform newline added, which
        // is how the command ends its output. The next check ties the same output to Sidecar, so
        // fixture and constant must change together.
        Assert.Equal(File.ReadAllText(Fixture("level4_sound_off.json")).TrimEnd() + Environment.NewLine, stdout);
        Assert.Equal(Sidecar + Environment.NewLine, stdout);
        Assert.Equal("", stderr);
    }

    [Fact]
    public void Encode_writes_a_compact_save_that_decodes_under_the_same_pass_phrase()
    {
        var json = Path.Combine(_dir, "in.json");
        var save = Path.Combine(_dir, "UserData");
        // Indented on purpose: the expected output below is a single compact line, which shows
        // that the layout of the input does not survive.
        File.WriteAllText(json, "{\n  \"level\": 2,\n  \"reffererInfo\": { \"src\": null, \"player_id\": null, \"query\": null, \"offerInform\": [], \"analyticsParametrs\": [] },\n  \"options\": { \"isPlaySound\": true, \"isPlayMusick\": false }\n}\n");

        Assert.Equal(0, Run("save", "encode", json, save, "--passphrase", "p1").code);

        var bytes = File.ReadAllBytes(save);
        // The save starts with the UTF-8 byte-order mark, ahead of the enciphered text.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        Assert.Equal("{\"level\":2,\"reffererInfo\":{\"src\":null,\"player_id\":null,\"query\":null,\"offerInform\":[],\"analyticsParametrs\":[]},\"options\":{\"isPlaySound\":true,\"isPlayMusick\":false}}" + Environment.NewLine,
            Run("save", "decode", save, "--save-passphrase", "p1").stdout);
        // The same save without its pass phrase is refused, which proves that "p1" was really used
        // when writing.
        Assert.Equal(1, Run("save", "decode", save).code);
    }

    /// <summary>
    /// The rows fail at different stages. The first is refused for its form alone; the second
    /// passes that check and is refused only once the pass phrase is tried.
    /// </summary>
    [Theory]
    [InlineData("not a save at all\n", "is not a save file: it does not hold the enciphered text the game writes")]
    [InlineData("QUJD", "is not a save file readable with this pass phrase")]
    public void Decode_of_a_file_that_is_not_a_save_says_so_in_one_plain_line(string text, string verdict)
    {
        var file = Path.Combine(_dir, "notes.txt");
        File.WriteAllText(file, text);

        var (code, stdout, stderr) = Run("save", "decode", file);

        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        Assert.Equal($"quietbrook: {file} {verdict}" + Environment.NewLine, stderr);
    }

    [Fact]
    public void The_passphrase_option_beats_the_setting()
    {
        var save = Path.Combine(_dir, "UserData");
        var json = Path.Combine(_dir, "in.json");
        File.WriteAllText(json, Sidecar);
        // Both options are given, with different phrases, and only one can have enciphered the
        // save. The result is not looked at here: a failed encode would leave no save, and the
        // first decode below would then fail.
        Run("save", "encode", json, save, "--passphrase", "chosen", "--save-passphrase", "setting");

        Assert.Equal(0, Run("save", "decode", save, "--passphrase", "chosen").code);
        Assert.Equal(1, Run("save", "decode", save, "--passphrase", "setting").code);
    }

    /// <summary>
    /// The first four rows are faulty command lines: no verb, too few arguments, or an unknown
    /// verb. The others are well formed and fail on the files they name, the last because its
    /// output path is a folder.
    /// </summary>
    [Theory]
    [InlineData("save")]
    [InlineData("save decode")]
    [InlineData("save encode only-one")]
    [InlineData("save rewrite a b")]
    [InlineData("save decode {missing}")]
    [InlineData("save decode {fixture} --passphrase wrong")]
    [InlineData("save decode {json}")]
    [InlineData("save encode {missing} {out}")]
    [InlineData("save encode {notjson} {out}")]
    [InlineData("save encode {array} {out}")]
    [InlineData("save encode {json} {dir}")]
    public void Bad_input_gets_one_line_and_exit_1(string command)
    {
        File.WriteAllText(Path.Combine(_dir, "not.json"), "level=4");
        File.WriteAllText(Path.Combine(_dir, "array.json"), "[1,2]");
        File.WriteAllText(Path.Combine(_dir, "good.json"), Sidecar);
        // Attribute arguments must be constants, so the rows carry placeholders for paths known
        // only at run time. The braces belong to the search text, which keeps `{json}` from
        // matching inside `{notjson}`.
        var args = command
            .Replace("{missing}", Path.Combine(_dir, "missing"), StringComparison.Ordinal)
            .Replace("{fixture}", Fixture("level4_sound_off.sav"), StringComparison.Ordinal)
            .Replace("{json}", Path.Combine(_dir, "good.json"), StringComparison.Ordinal)
            .Replace("{notjson}", Path.Combine(_dir, "not.json"), StringComparison.Ordinal)
            .Replace("{array}", Path.Combine(_dir, "array.json"), StringComparison.Ordinal)
            .Replace("{out}", Path.Combine(_dir, "out"), StringComparison.Ordinal)
            .Replace("{dir}", _dir, StringComparison.Ordinal)
            .Split(' ');

        var (code, stdout, stderr) = Run(args);

        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        Assert.StartsWith("quietbrook: ", stderr, StringComparison.Ordinal);
        Assert.Single(stderr.TrimEnd().Split('\n'));
        // A refused encode must not leave even an empty output file behind.
        Assert.False(File.Exists(Path.Combine(_dir, "out")));
    }

    /// <summary>
    /// The rows get further one by one: text that is not JSON, JSON that is not an object, then
    /// objects with a value of the wrong type. The open bracket in the first row shows that a
    /// detail follows the reason.
    /// </summary>
    [Theory]
    [InlineData("level=4", "it does not hold a JSON object (")]
    [InlineData("[1,2]", "it does not hold a JSON object")]
    [InlineData("{\"level\":\"x\"}", "it is not a record the game can load: ")]
    [InlineData("{\"level\":2,\"options\":{\"isPlaySound\":\"yes\"}}", "it is not a record the game can load: ")]
    [InlineData("{\"level\":2,\"reffererInfo\":[]}", "it is not a record the game can load: ")]
    public void Encode_names_the_input_and_refuses_what_the_game_could_not_load(string json, string why)
    {
        var input = Path.Combine(_dir, "bad.json");
        var output = Path.Combine(_dir, "out");
        File.WriteAllText(input, json);

        var (code, stdout, stderr) = Run("save", "encode", input, output);

        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        // Only the start is compared, because some of the reasons go on with a detail that the
        // rows leave open.
        Assert.StartsWith($"quietbrook: cannot encode {input}: {why}", stderr, StringComparison.Ordinal);
        Assert.Single(stderr.TrimEnd().Split('\n'));
        Assert.False(File.Exists(output));
    }

    [Fact]
    public void Decode_gives_the_games_verdict_a_save_its_check_file_does_not_vouch_for_is_refused_with_the_reason()
    {
        var json = Path.Combine(_dir, "in.json");
        var save = Path.Combine(_dir, "UserData");
        File.WriteAllText(json, Sidecar);
        Assert.Equal(0, Run("save", "encode", json, save).code);
        Assert.True(File.Exists(save + ".check"));
        // This decode succeeds before anything is swapped, so the refusal further down can come
        // only from the exchanged save.
        Assert.Equal(0, Run("save", "decode", save).code);
        // Another record of the same shape, enciphered well, in place of the one the check file knows.
        File.WriteAllText(json, Sidecar.Replace("\"level\":4", "\"level\":5", StringComparison.Ordinal));
        var other = Path.Combine(_dir, "other");
        Assert.Equal(0, Run("save", "encode", json, other).code);
        // Only the save is copied, not other.check, so UserData.check still describes the level 4
        // record while the save now holds level 5.
        File.Copy(other, save, overwrite: true);

        var (code, stdout, stderr) = Run("save", "decode", save);

        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        Assert.Equal($"quietbrook: {save} would be set aside by the game: it does not match its check file UserData.check", stderr.TrimEnd());
    }

    [Fact]
    public void Decode_gives_the_games_verdict_on_a_check_file_that_lists_neither_the_save_nor_its_last_good_copy()
    {
        var json = Path.Combine(_dir, "in.json");
        var save = Path.Combine(_dir, "UserData");
        File.WriteAllText(json, Sidecar);
        Assert.Equal(0, Run("save", "encode", json, save).code);
        // This copy makes the difference from the test above: there, with no .last file, a
        // mismatch is refused; here the check file matches neither of two existing files, and
        // decode reads the save with a warning. The copy does not overwrite, so it also relies on
        // a first encode leaving no .last of its own.
        File.Copy(save, save + ".last");
        // The check file of another record entirely.
        File.WriteAllText(json, Sidecar.Replace("\"level\":4", "\"level\":2", StringComparison.Ordinal));
        var other = Path.Combine(_dir, "other");
        Assert.Equal(0, Run("save", "encode", json, other).code);
        File.Copy(other + ".check", save + ".check", overwrite: true);

        var (code, stdout, stderr) = Run("save", "decode", save);

        Assert.Equal(0, code);
        Assert.Equal(Sidecar + Environment.NewLine, stdout);
        Assert.Equal($"quietbrook: the check file {save}.check vouches for neither {save} nor its last good copy; the game reads the save without it", stderr.TrimEnd());
    }

    [Fact]
    public void Decode_and_encode_refuse_a_record_with_a_lone_surrogate_as_the_game_sets_it_aside()
    {
        var save = Path.Combine(_dir, "UserData");
        // Adds a top-level key after the options object. The doubled backslash puts the six
        // characters of a JSON escape into the file, so the file itself is valid text and the lone
        // half of the pair appears only when the JSON is parsed.
        var bad = Sidecar.Replace("}}", "},\"note\":\"\\ud800\"}", StringComparison.Ordinal);
        // Enciphered directly, because the encode command refuses this record, as the second half
        // of the test shows. The phrase must equal the command's default, since decode is given
        // none.
        File.WriteAllText(save, "\uFEFF" + new Game.Persistence.Encoder().Encode("\uFEFF" + bad, "k7%Qm!p2Zx"));
        var json = Path.Combine(_dir, "in.json");
        File.WriteAllText(json, bad);

        var decoded = Run("save", "decode", save);
        var encoded = Run("save", "encode", json, Path.Combine(_dir, "out"));

        Assert.Equal((1, ""), (decoded.code, decoded.stdout));
        Assert.Equal($"quietbrook: {save} would be set aside by the game: the key \"note\" holds text that is not valid Unicode", decoded.stderr.TrimEnd());
        Assert.Equal((1, ""), (encoded.code, encoded.stdout));
        Assert.Equal($"quietbrook: cannot encode {json}: it is not a record the game can load: the key \"note\" holds text that is not valid Unicode", encoded.stderr.TrimEnd());
    }

    [Fact]
    public void Decode_names_a_damaged_check_file_and_reads_the_save_without_it()
    {
        var json = Path.Combine(_dir, "in.json");
        var save = Path.Combine(_dir, "UserData");
        File.WriteAllText(json, Sidecar);
        Run("save", "encode", json, save);
        // A check file that cannot be parsed is passed over with a warning and exit code 0, unlike
        // a readable one that contradicts the save.
        File.WriteAllText(save + ".check", "quietbrook save check 1\nnot a hash\n");

        var (code, stdout, stderr) = Run("save", "decode", save);

        Assert.Equal(0, code);
        Assert.Equal(Sidecar + Environment.NewLine, stdout);
        Assert.Equal($"quietbrook: the check file {save}.check is not used: it is not a check file", stderr.TrimEnd());
    }
}
