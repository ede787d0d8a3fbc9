using System.Text;

namespace Quietbrook.Game.Persistence;

/// <summary>Turns a record into text and back.</summary>
public interface ISerializerSave
{
    /// <summary>Writes the record's text in <paramref name="encoding"/> (byte-order mark first) to the stream.</summary>
    void Serialize<T>(T obj, Stream stream, Encoding encoding) where T : class;

    /// <summary>Reads the whole stream as text and returns the record, or null when it holds none.</summary>
    T? Deserialize<T>(Stream stream, Encoding encoding) where T : class;
}
