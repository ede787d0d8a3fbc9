using System.Diagnostics.CodeAnalysis;
using System.Text;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.Persistence;

/// <summary>The JSON serializer of saved records; failures are logged and absorbed.</summary>
public sealed class JsonSerializer : ISerializerSave
{
    /// <summary>
    /// Writes the byte-order mark and the record's compact JSON. When the record cannot be turned
    /// into JSON, the error is logged and nothing at all is written.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = RecordJson.RecordsAreKept)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = RecordJson.RecordsAreKept)]
    public void Serialize<T>(T obj, Stream stream, Encoding encoding) where T : class
    {
        try
        {
            // Build the whole text first so a failure never leaves half a record in the stream.
            var json = System.Text.Json.JsonSerializer.Serialize(obj, RecordJson.Options);
            stream.Write(encoding.GetPreamble());
            stream.Write(encoding.GetBytes(json));
        }
        catch (Exception e)
        {
            Log.Error($"A record could not be written as JSON: {e.Message}");
        }
    }

    /// <summary>Reads the whole stream (a leading byte-order mark skipped); null when it holds no record.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = RecordJson.RecordsAreKept)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = RecordJson.RecordsAreKept)]
    public T? Deserialize<T>(Stream stream, Encoding encoding) where T : class
    {
        try
        {
            using var reader = new StreamReader(stream, encoding, detectEncodingFromByteOrderMarks: true, leaveOpen: true);
            return System.Text.Json.JsonSerializer.Deserialize<T>(reader.ReadToEnd(), RecordJson.Options);
        }
        catch (Exception e)
        {
            Log.Error($"A saved record could not be read as JSON: {e.Message}");
            return null;
        }
    }
}
