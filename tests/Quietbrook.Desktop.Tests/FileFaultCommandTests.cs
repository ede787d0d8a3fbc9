/*
 * Runs the save and check-content commands in process on named pipes, a device link and a faulty
 * settings file, all inside one temporary folder per test. Save collects the exit code and both
 * outputs, and the tests check the exact complaint as well as the code, because a command could
 * also fail for another reason. Tests that need Linux file types carry LinuxFact.
 */
using Quietbrook.Desktop;
using Quietbrook.Desktop.Cli;

namespace Quietbrook.Desktop.Tests;

/// <summary>The support commands on files that are not what they should be: one line each, never a hang, never a replaced device.</summary>
public sealed class FileFaultCommandTests : IDisposable
{
    /// <summary>
    /// Decoding must give back this very text, so its field order, nulls and lack of spaces are
    /// part of the comparison.
    /// </summary>
    private const string Record = "{\"level\":3,\"reffererInfo\":{\"src\":null,\"player_id\":null,\"query\":null,\"offerInform\":[],\"analyticsParametrs\":[]},\"options\":{\"isPlaySound\":true,\"isPlayMusick\":true}}";

    private readonly string _dir = Directory.CreateTempSubdirectory("qb-files").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string In(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// The arguments start with the command word. The temporary folder is always the data folder,
    /// so a settings.json placed there takes effect, and the callback answers null to whatever it
    /// is asked.
    /// </summary>
    private (int code, string stdout, string stderr) Save(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = SaveCommand.Run(CommandLine.Parse([.. args, "--data-dir", _dir]), stdout, stderr, _ => null);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [LinuxFact]
    public void Encode_refuses_to_replace_a_device_and_leaves_it_as_it_was()
    {
        File.WriteAllText(In("x.json"), Record);
        // Through a link of the test's own: a broken check replaces the link, never the system's device.
        var device = In("full");
        File.CreateSymbolicLink(device, "/dev/full");

        // Writes to /dev/full fail for lack of space, so a command that simply tried to write
        // would also exit with an error; the message below shows that it was refused for being a
        // device.
        var (code, _, stderr) = Save("save", "encode", In("x.json"), device);

        Assert.Equal(1, code);
        Assert.Equal($"quietbrook: cannot write {device}: {device} is a device, not a regular file; only a regular file or a new path is written",
            stderr.TrimEnd());
        // Had the link been replaced by a regular file, LinkTarget would be null.
        Assert.Equal("/dev/full", new FileInfo(device).LinkTarget);
    }

    [LinuxFact]
    public void Decode_of_a_named_pipe_answers_at_once_with_one_line()
    {
        // Opening a pipe for reading normally waits for a writer, and none ever comes here, so a
        // decode that opened it without looking would hang.
        var pipe = LinuxFactAttribute.MakeFifo(In("UserData"));

        var (code, stdout, stderr) = Save("save", "decode", pipe);

        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        // Assert.Single fails if there is a second line and otherwise returns the only one for the
        // check.
        Assert.Contains($"{pipe} is a named pipe, not a regular file", Assert.Single(stderr.TrimEnd().Split('\n')), StringComparison.Ordinal);
    }

    [Fact]
    public void A_settings_file_with_a_repeated_key_is_named_and_decode_goes_on_with_the_built_in_pass_phrase()
    {
        File.WriteAllText(In("x.json"), Record);
        // Encoded before settings.json exists, so the built-in pass phrase is used. The decode
        // below can return the record only if it uses neither "one" nor "two".
        Assert.Equal(0, Save("save", "encode", In("x.json"), In("UserData")).code);
        File.WriteAllText(In("settings.json"), "{\"savePassphrase\":\"one\",\"savePassphrase\":\"two\"}");

        var (code, stdout, stderr) = Save("save", "decode", In("UserData"));

        Assert.Equal(0, code);
        Assert.Equal(Record, stdout.TrimEnd());
        // The settings fault is only a warning: it takes one error line, while the exit code stays
        // 0.
        var line = Assert.Single(stderr.TrimEnd().Split('\n'));
        Assert.StartsWith($"quietbrook: Settings file {In("settings.json")} is not used: the key \"savePassphrase\" is given twice;", line, StringComparison.Ordinal);
    }

    [LinuxFact]
    public void Check_content_reports_a_named_pipe_as_a_fault_instead_of_waiting_on_it()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "Resources");
        // Copies the JSON files only, without the fonts, so the report may hold other lines; the
        // test looks for one of them.
        foreach (var file in Directory.EnumerateFiles(shipped, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_dir, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var level = Path.Combine(_dir, "config", "Levels", "Level3.json");
        // The copied file has to go first, since a pipe cannot be created at a path that is
        // already taken.
        File.Delete(level);
        LinuxFactAttribute.MakeFifo(level);
        var output = new StringWriter();

        var rc = CheckContentCommand.Run(CommandLine.Parse(["check-content", "--resources", _dir]), output);

        Assert.Equal(1, rc);
        Assert.Contains($"config/Levels/Level3.json: cannot be read: {level} is a named pipe, not a regular file",
            output.ToString().Split(Environment.NewLine), StringComparer.Ordinal);
    }
}
