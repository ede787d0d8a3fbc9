using System.Security.Cryptography;
using System.Text.Json;
using Quietbrook.Desktop.Cli;
using Quietbrook.Game.Core;
using Quietbrook.Game.Persistence;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Desktop;

/// <summary>
/// The support tool for save files: "save decode FILE" prints the record's JSON, "save encode
/// JSONFILE OUTFILE" writes a save file from JSON. The pass phrase is --passphrase, else the
/// save pass phrase setting. Bad input is one line on standard error and exit code 1.
/// </summary>
public static class SaveCommand
{
    private const string Usage = "usage: quietbrook save decode FILE | quietbrook save encode JSONFILE OUTFILE [--passphrase TEXT]";

    /// <summary>Runs the sub-command named by the positional words after "save".</summary>
    public static int Run(CommandLine cl) => Run(cl, Console.Out, Console.Error, null);

    internal static int Run(CommandLine cl, TextWriter stdout, TextWriter stderr, Func<string, string?>? environment)
    {
        var words = cl.Positional;
        var verb = words.Count > 1 ? words[1] : null;
        if (!(verb == "decode" && words.Count == 3) && !(verb == "encode" && words.Count == 4))
        {
            stderr.WriteLine($"quietbrook: {Usage}");
            return 1;
        }
        var password = cl.Value("--passphrase");
        if (string.IsNullOrEmpty(password))
        {
            var settings = GameSettings.Load(DataDirectory.Resolve(cl.Value("--data-dir")), cl.Value, environment);
            if (settings.fileProblem != null)
            {
                stderr.WriteLine($"quietbrook: {settings.fileProblem}");
            }
            password = settings.savePassphrase;
        }
        var file = words[2];
        var input = file;
        try
        {
            if (verb == "decode")
            {
                // The game's own verdict: what it would set aside is refused here, with the reason.
                SaveFile.OpenedSave opened;
                try
                {
                    opened = SaveFile.Open(file, password, SaveFile.CheckPath(file), SaveRecord.Problem);
                }
                catch (SaveFile.CheckMismatchException e) when (e.readsWithoutCheck && LastGoodUnlisted(file, password))
                {
                    // As the game does: a check file that lists neither copy is out of date, not a verdict.
                    opened = SaveFile.Open(file, password, null, SaveRecord.Problem);
                    stderr.WriteLine($"quietbrook: the check file {SaveFile.CheckPath(file)} vouches for neither {file} nor its last good copy; the game reads the save without it");
                }
                if (opened.checkFileProblem != null)
                {
                    stderr.WriteLine($"quietbrook: {opened.checkFileProblem}");
                }
                stdout.WriteLine(opened.json);
                return 0;
            }
            string json;
            try
            {
                json = RegularFile.ReadAllText(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"quietbrook: cannot read {file}: {OneLine(e.Message)}");
                return 1;
            }
            file = words[3];
            SaveFile.EncodeJson(file, json, password);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"quietbrook: cannot {(verb == "decode" ? "read" : "write")} {file}: {OneLine(e.Message)}");
        }
        catch (FormatException)
        {
            // The runtime's own words (Base-64 padding, illegal characters) say nothing to a player.
            stderr.WriteLine($"quietbrook: {file} is not a save file: it does not hold the enciphered text the game writes");
        }
        catch (CryptographicException)
        {
            stderr.WriteLine($"quietbrook: {file} is not a save file readable with this pass phrase");
        }
        catch (Exception e) when (e is InvalidDataException or SaveFile.CheckMismatchException)
        {
            stderr.WriteLine($"quietbrook: {file} would be set aside by the game: {OneLine(e.Message)}");
        }
        catch (JsonException e)
        {
            // Only the input can be at fault here: a JSON record read from a file the user named.
            stderr.WriteLine(verb == "decode"
                ? $"quietbrook: {input} is not a save file readable with this pass phrase: it holds no JSON record"
                : $"quietbrook: cannot encode {input}: {OneLine(e.Message)}");
        }
        return 1;
    }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ");

    // Whether a last good copy stands beside the save that its check file does not vouch for.
    private static bool LastGoodUnlisted(string file, string password)
    {
        var last = SaveFile.LastGoodPath(file);
        if (!File.Exists(last))
        {
            return false;
        }
        try
        {
            SaveFile.Open(last, password, SaveFile.CheckPath(file), SaveRecord.Problem);
            return false;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return true;
        }
    }
}
