/*
 * Checks WavInfo.Read against wav bytes that WavBytes builds in memory. Well-formed input must
 * give the right format fields and length, also when other chunks stand in between or the data
 * chunk claims too much. Input that is broken or in an unsupported format must end in an
 * InvalidDataException with a message.
 */
using Quietbrook.Platform.Audio;

namespace Quietbrook.Platform.Tests.Audio;

public class WavInfoTests
{
    [Theory]
    [InlineData(44100, 1, 16, 44100, 1.0)]
    [InlineData(22050, 1, 16, 11025, 0.5)]
    [InlineData(48000, 2, 16, 12000, 0.25)]
    [InlineData(8000, 1, 8, 2000, 0.25)]
    [InlineData(44100, 2, 24, 4410, 0.1)]
    public void Length_comes_from_the_format_and_the_data_size(int rate, int channels, int bits, int frames, double seconds)
    {
        var info = WavInfo.Read(new MemoryStream(WavBytes.Pcm(rate, channels, bits, frames)));

        Assert.Equal(rate, info.SampleRate);
        Assert.Equal(channels, info.Channels);
        Assert.Equal(bits, info.BitsPerSample);
        Assert.Equal(frames, info.FrameCount);
        // The length is frames / rate, so channels and bits must cancel out: 4410 stereo 24-bit
        // frames at 44100 last 0.1 seconds.
        Assert.Equal(seconds, info.Length, 5);
    }

    [Fact]
    public void Other_chunks_are_skipped_with_their_padding_byte()
    {
        // An odd-sized chunk before the format and a list chunk between format and data, as editors write them.
        var bytes = WavBytes.Riff()
            .Chunk("junk", new byte[3])
            .Format(1, 1, 44100, 16, extraBytes: 2)
            .Chunk("LIST", new byte[9])
            .Data(44100 * 2)
            .ToArray();

        // RIFF pads odd-sized chunks to an even length. A reader that skipped just 3 or 9 bytes
        // would look for the next chunk header one byte too early. The data is 88200 bytes at 2
        // per frame, so 44100 frames or one second.
        Assert.Equal(1.0, WavInfo.Read(new MemoryStream(bytes)).Length, 5);
    }

    [Fact]
    public void A_data_chunk_claiming_more_than_the_file_holds_counts_only_what_is_there()
    {
        // 1000 bytes of 16-bit mono are 500 frames, or 0.5 seconds at 1000 per second, whatever
        // size the chunk header claims.
        var bytes = WavBytes.Riff().Format(1, 1, 1000, 16).Data(1000, claimed: uint.MaxValue).ToArray();

        Assert.Equal(0.5, WavInfo.Read(new MemoryStream(bytes)).Length, 5);
    }

    /// <summary>
    /// Each entry pairs a label with bytes to refuse. A zero rate would leave the length without a
    /// divisor, and 8 bytes are too few for the 16 that the basic format fields take.
    /// </summary>
    public static TheoryData<string, byte[]> Broken => new()
    {
        { "empty", [] },
        { "not RIFF", "RIFX\0\0\0\0WAVEfmt "u8.ToArray() },
        { "no format chunk", WavBytes.Riff().Data(100).ToArray() },
        { "no data chunk", WavBytes.Riff().Format(1, 1, 44100, 16).ToArray() },
        { "zero sample rate", WavBytes.Riff().Format(1, 1, 0, 16).Data(100).ToArray() },
        { "compressed", WavBytes.Riff().Format(2, 1, 44100, 4).Data(100).ToArray() },
        { "short format", WavBytes.Riff().Chunk("fmt ", new byte[8]).Data(100).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_is_refused_with_a_reason(string what, byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavInfo.Read(new MemoryStream(bytes)));
        // The label serves as the assertion's message, so a failure names the case.
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }
}
