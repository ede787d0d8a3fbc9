/*
 * Works out how long a WAV sound lasts by walking the file's chunk list and dividing the audio
 * byte count by the size of a frame, then by the sample rate. ReadFile opens the path and hands
 * the stream to Read, which checks the 12-byte opening and steps from chunk to chunk until it
 * meets the audio data. The format chunk has to come first, because its fields are needed to turn
 * bytes into frames. Malformed input ends in InvalidDataException, never in a partial result.
 */
using System.Buffers.Binary;

namespace Quietbrook.Platform.Audio;

/// <summary>The format and length of a RIFF/WAVE file, read from its header chunks without decoding samples.</summary>
public readonly record struct WavInfo(int SampleRate, int Channels, int BitsPerSample, long FrameCount)
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)(FrameCount / (double)SampleRate);

    /// <summary>Reads the header of a WAV file.</summary>
    public static WavInfo ReadFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.SequentialScan);
        return Read(stream);
    }

    /// <summary>
    /// Reads a WAV header from a seekable stream. A data chunk that claims more bytes than the file
    /// holds (a cut-off download, a recorder that never wrote the final size) counts only what is there.
    /// </summary>
    public static WavInfo Read(Stream stream)
    {
        Span<byte> head = stackalloc byte[12];
        if (!TryFill(stream, head) || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a RIFF/WAVE file");
        }
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        var haveFormat = false;
        ushort format = 0, channels = 0, blockAlign = 0, bits = 0;
        uint rate = 0;
        // Each chunk starts with a four-letter id and a four-byte little-endian body size. Fewer
        // than 8 bytes left ends the walk and leads to the throw below the loop.
        while (TryFill(stream, chunk))
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            var bodyStart = stream.Position;
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                // Only the first 16 bytes of the body are read; a longer one is skipped by the
                // jump at the loop's end, which counts from bodyStart.
                if (size < 16 || !TryFill(stream, fmt))
                {
                    throw new InvalidDataException("format chunk is too short");
                }
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                haveFormat = true;
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    throw new InvalidDataException("data chunk comes before the format chunk");
                }
                if (format is not (FormatPcm or FormatFloat or FormatExtensible))
                {
                    throw new InvalidDataException($"sample format {format} is not PCM or float");
                }
                // Rejecting zeros here keeps both later divisions valid, and the upper limit keeps
                // the cast of rate to int from turning negative.
                if (channels == 0 || rate == 0 || rate > int.MaxValue || bits == 0 || blockAlign == 0)
                {
                    throw new InvalidDataException("format chunk has a zero or impossible field");
                }
                var available = Math.Max(0L, stream.Length - bodyStart);
                // With blockAlign 4 and rate 44100, a chunk claiming 4294967295 bytes where 176402
                // remain gives 44100 whole frames, so 1 second; the 2 spare bytes are dropped.
                var bytes = Math.Min(size, available);
                return new WavInfo((int)rate, channels, bits, bytes / blockAlign);
            }
            // Chunk bodies are padded to an even length.
            var next = bodyStart + size + (size & 1);
            if (next > stream.Length)
            {
                break;
            }
            stream.Position = next;
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no format chunk");
    }

    private static bool TryFill(Stream stream, Span<byte> buffer)
    {
        var read = 0;
        // A stream may return fewer bytes than asked before its end, so reading repeats until the
        // buffer is full; only 0 means the end.
        while (read < buffer.Length)
        {
            var n = stream.Read(buffer[read..]);
            if (n == 0)
            {
                return false;
            }
            read += n;
        }
        return true;
    }
}
