/*
 * Assembles a WAV file in memory. Riff starts a builder, Format, Data and Chunk append to its one
 * stream and return the same builder, and ToArray puts the RIFF header in front. Chunks land in
 * the order they are called, and nothing checks that order or that a needed chunk is there, which
 * is how tests make broken files.
 */
using System.Buffers.Binary;
using System.Text;

namespace Quietbrook.Platform.Tests.Audio;

/// <summary>Builds small WAV files chunk by chunk, including broken ones.</summary>
internal sealed class WavBytes
{
    private readonly MemoryStream _body = new();

    public static WavBytes Riff() => new();

    /// <summary>A plain PCM file of the given format with this many sample frames of silence.</summary>
    public static byte[] Pcm(int rate, int channels, int bits, int frames) =>
        Riff().Format(1, channels, rate, bits).Data(frames * channels * (bits / 8)).ToArray();

    /// <summary>
    /// Fills the 16 standard bytes and leaves any extra ones zero. For 2 channels of 16 bits at
    /// 48000 Hz, the block is 4 bytes and the byte rate 192000.
    /// </summary>
    public WavBytes Format(ushort format, int channels, int rate, int bits, int extraBytes = 0)
    {
        var f = new byte[16 + extraBytes];
        var blockAlign = channels * bits / 8;
        BinaryPrimitives.WriteUInt16LittleEndian(f, format);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(4), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(8), (uint)(rate * blockAlign));
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(12), (ushort)blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(14), (ushort)bits);
        return Chunk("fmt ", f);
    }

    /// <summary>A data chunk of <paramref name="bytes"/> bytes; <paramref name="claimed"/> overrides the size written in its header.</summary>
    public WavBytes Data(int bytes, uint? claimed = null) => Chunk("data", new byte[bytes], claimed);

    /// <summary>
    /// The id should be four ASCII characters, as the length is not checked. A claimed size changes
    /// only the header; the body is still written whole.
    /// </summary>
    public WavBytes Chunk(string id, byte[] body, uint? claimed = null)
    {
        _body.Write(Encoding.ASCII.GetBytes(id));
        Span<byte> size = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(size, claimed ?? (uint)body.Length);
        _body.Write(size);
        _body.Write(body);
        // RIFF chunks start on even offsets. The padding byte is not counted in the size: a 3-byte
        // body says 3 but takes up 4.
        if (body.Length % 2 == 1)
        {
            _body.WriteByte(0);
        }
        return this;
    }

    public byte[] ToArray()
    {
        var body = _body.ToArray();
        var file = new byte[12 + body.Length];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(file, 0);
        // The RIFF size leaves out the first 8 bytes, so it is "WAVE" plus the chunks. It follows
        // the bytes really written, even when a chunk claims more.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(4), (uint)(4 + body.Length));
        Encoding.ASCII.GetBytes("WAVE").CopyTo(file, 8);
        body.CopyTo(file, 12);
        return file;
    }
}
