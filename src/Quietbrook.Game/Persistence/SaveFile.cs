using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.Persistence;

/// <summary>
/// The outer layer of a save file: UTF-8 text after a byte-order mark, written whole or not at all.
/// Shared by the save store and the support tool, so both read and write exactly the same files
/// and give the same verdict on them.
/// </summary>
public static class SaveFile
{
    /// <summary>A save file that passed every check: its record's JSON, the file's bytes and their keyed hash.</summary>
    /// <param name="checkFileProblem">Why the check file beside it was not used (damaged), or null.</param>
    public sealed record OpenedSave(string json, byte[] fileBytes, string mac, string? checkFileProblem);

    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    /// <summary>The file's text; a leading byte-order mark is skipped. Anything but a regular file is refused with an <see cref="IOException"/>.</summary>
    public static string ReadText(string path) => RegularFile.ReadAllText(path, Encoding.UTF8);

    /// <summary>
    /// Replaces the file with the byte-order mark and the text, through a flushed temporary file in
    /// the same directory, so a crash or a full disk leaves the earlier file as it was.
    /// </summary>
    public static void WriteText(string path, string text, Action<string>? beforeReplace = null) =>
        WriteBytes(path, Encoding.UTF8.GetBytes(text), beforeReplace);

    /// <summary>Replaces the file with the byte-order mark and these bytes, whole or not at all.</summary>
    public static void WriteBytes(string path, ReadOnlySpan<byte> bodyAfterBom, Action<string>? beforeReplace = null) =>
        AtomicFile.WriteAllBytes(path, WithBom(bodyAfterBom), beforeReplace);

    /// <summary>The check file kept beside a save file.</summary>
    public static string CheckPath(string path) => path + ".check";

    /// <summary>The last good copy kept beside a save file: the save before the latest one.</summary>
    public static string LastGoodPath(string path) => path + ".last";

    /// <summary>
    /// The JSON text inside an enciphered save file (its leading byte-order mark removed), with the
    /// same verdict as the game's: deciphered, matched against the check file beside it where there
    /// is one, and read as the game reads records. Throws <see cref="FormatException"/> or a
    /// <see cref="System.Security.Cryptography.CryptographicException"/> when it cannot be deciphered
    /// and <see cref="InvalidDataException"/> with the reason when the game would set it aside.
    /// </summary>
    public static string DecodeJson(string path, string password) => Open(path, password, CheckPath(path), SaveRecord.Problem).json;

    /// <summary>
    /// Reads and checks a save file: deciphered, its keyed hash looked up in the check file
    /// at <paramref name="checkPath"/> (when that exists and is sound; null reads without one), and
    /// the JSON accepted by <paramref name="recordProblem"/>. Throws as <see cref="DecodeJson"/> does,
    /// and <see cref="CheckMismatchException"/> when the file reads but its check file does not list it.
    /// </summary>
    public static OpenedSave Open(string path, string password, string? checkPath, Func<string, string?> recordProblem)
    {
        RegularFile.Check(path);
        var bytes = File.ReadAllBytes(path);
        string text;
        using (var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true))
        {
            text = reader.ReadToEnd();
        }
        var mac = SaveSeal.Mac(Convert.FromBase64String(text), password);
        var plain = new Encoder().Decode(text, password);
        string? checkProblem = null;
        var macs = checkPath == null ? null : ReadCheck(checkPath, password, out checkProblem);
        var json = plain.TrimStart('\uFEFF');
        if (macs != null && !macs.Contains(mac, StringComparer.Ordinal))
        {
            // Said apart from other damage: a file that reads but is not listed may be the check
            // file's fault (a backup restored beside a newer one), and the caller decides which.
            throw new CheckMismatchException($"it does not match its check file {Path.GetFileName(checkPath)}", recordProblem(json) == null);
        }
        if (recordProblem(json) is string why)
        {
            throw new InvalidDataException(why);
        }
        return new OpenedSave(json, bytes, mac, checkProblem);
    }

    /// <summary>
    /// Writes an enciphered save and its check file, keeping the save it replaces as the last good
    /// copy: first that copy, then the check file vouching for both the new record and the one it
    /// replaces, then the save. A kill at any point leaves a save and a copy the check file vouches for.
    /// </summary>
    /// <param name="plaintext">The record's text as enciphered (its byte-order mark included).</param>
    /// <param name="previous">The save now in place, read or written by this process; null when none is known good.</param>
    public static OpenedSave WriteSealed(string path, string plaintext, string base64, string password, OpenedSave? previous,
        Action<string>? beforeReplace = null)
    {
        var mac = SaveSeal.Mac(Convert.FromBase64String(base64), password);
        var macs = new List<string> { mac };
        if (previous != null)
        {
            try
            {
                AtomicFile.WriteAllBytes(LastGoodPath(path), previous.fileBytes);
            }
            catch (IOException)
            {
                // A disk too full for the copy may still take the save, which matters more; the
                // older copy stays (the check file no longer vouches for it).
            }
            if (previous.mac != mac)
            {
                macs.Add(previous.mac);
            }
        }
        AtomicFile.WriteAllText(CheckPath(path), SaveSeal.Text(macs, password));
        var bytes = WithBom(Encoding.UTF8.GetBytes(base64));
        AtomicFile.WriteAllBytes(path, bytes, beforeReplace);
        return new OpenedSave(plaintext.TrimStart('\uFEFF'), bytes, mac, null);
    }

    /// <summary>
    /// Writes an enciphered save file holding this JSON object in the compact form the game writes
    /// (keys and their order kept), with its check file; throws <see cref="JsonException"/> when the
    /// text is not a JSON object or not a record the game would load (a known key of the wrong
    /// type, text that is not valid Unicode), since the game would set such a save aside.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = RecordJson.RecordsAreKept)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = RecordJson.RecordsAreKept)]
    public static void EncodeJson(string path, string json, string password)
    {
        var text = json.TrimStart('\uFEFF');
        var record = ParseObject(text);
        // Checked before the record is written out again: text that is not valid Unicode cannot be.
        if (SaveRecord.Problem(text) is string why)
        {
            throw new JsonException($"it is not a record the game can load: {why}");
        }
        var compact = record.ToJsonString(RecordJson.Options);
        RegularFile.CheckReplaceable(path);
        var plaintext = "\uFEFF" + compact;
        WriteSealed(path, plaintext, new Encoder().Encode(plaintext, password), password, null);
    }

    /// <summary>A save that deciphers but that its sound check file does not vouch for.</summary>
    /// <param name="readsWithoutCheck">Whether the record inside would be read, the check file aside.</param>
    public sealed class CheckMismatchException(string message, bool readsWithoutCheck) : Exception(message)
    {
        /// <summary>Whether the record inside would be read, the check file aside.</summary>
        public bool readsWithoutCheck { get; } = readsWithoutCheck;
    }

    private static IReadOnlyList<string>? ReadCheck(string checkPath, string password, out string? problem)
    {
        problem = null;
        if (!File.Exists(checkPath) && !Directory.Exists(checkPath))
        {
            return null;
        }
        try
        {
            return SaveSeal.Parse(RegularFile.ReadAllText(checkPath, Encoding.UTF8), password);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            problem = $"the check file {checkPath} is not used: {e.Message.ReplaceLineEndings(" ")}";
            return null;
        }
    }

    private static byte[] WithBom(ReadOnlySpan<byte> body)
    {
        var bytes = new byte[Bom.Length + body.Length];
        Bom.CopyTo(bytes, 0);
        body.CopyTo(bytes.AsSpan(Bom.Length));
        return bytes;
    }

    private static JsonObject ParseObject(string json)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(json);
        }
        catch (JsonException e)
        {
            throw new JsonException($"it does not hold a JSON object ({e.Message.ReplaceLineEndings(" ")})", e);
        }
        return node as JsonObject ?? throw new JsonException("it does not hold a JSON object");
    }
}
