using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.Persistence;

/// <summary>
/// The outer layer of a save file: UTF-8 text after a byte-order mark, written whole or not at all.
/// Shared by the save store and the support tool, so both read and write exactly the same files.
/// </summary>
public static class SaveFile
{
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
    public static void WriteBytes(string path, ReadOnlySpan<byte> bodyAfterBom, Action<string>? beforeReplace = null)
    {
        var bytes = new byte[Bom.Length + bodyAfterBom.Length];
        Bom.CopyTo(bytes, 0);
        bodyAfterBom.CopyTo(bytes.AsSpan(Bom.Length));
        AtomicFile.WriteAllBytes(path, bytes, beforeReplace);
    }

    /// <summary>
    /// The JSON text inside an enciphered save file, as written (its leading byte-order mark
    /// removed). Throws <see cref="FormatException"/> or a <see cref="System.Security.Cryptography.CryptographicException"/>
    /// when it cannot be deciphered and <see cref="JsonException"/> when what it holds is not a JSON object.
    /// </summary>
    public static string DecodeJson(string path, string password)
    {
        var json = new Encoder().Decode(ReadText(path), password).TrimStart('\uFEFF');
        // Now and then a wrong pass phrase gives valid padding over noise: only a JSON object is a record.
        _ = ParseObject(json);
        return json;
    }

    /// <summary>
    /// Writes an enciphered save file holding this JSON object in the compact form the game writes
    /// (keys and their order kept); throws <see cref="JsonException"/> when the text is not a JSON object
    /// or not a record the game can load (a value of the wrong type), since the game would set such a
    /// save aside and start the player over.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = RecordJson.RecordsAreKept)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = RecordJson.RecordsAreKept)]
    public static void EncodeJson(string path, string json, string password)
    {
        var record = ParseObject(json.TrimStart('\uFEFF'));
        try
        {
            _ = record.Deserialize<UserProfileCordova>(RecordJson.Options);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
            throw new JsonException($"it is not a record the game can load: {e.Message.ReplaceLineEndings(" ")}", e);
        }
        var compact = record.ToJsonString(RecordJson.Options);
        WriteText(path, new Encoder().Encode("\uFEFF" + compact, password));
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
