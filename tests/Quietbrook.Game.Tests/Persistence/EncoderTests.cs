/*
 * Pins down the layout of an enciphered text and the ways in which deciphering fails. Encode gives
 * Base64 of a 32-byte salt, a 32-byte IV and the ciphertext in 32-byte blocks, and Decode must
 * return the same text under the same pass phrase. The failure tests alter that layout by length,
 * alphabet or a single byte.
 */
using System.Security.Cryptography;
using Quietbrook.Game.Persistence;

namespace Quietbrook.Game.Tests.Persistence;

public class EncoderTests
{
    private const string Pass = SaveFixtures.Passphrase;

    [Fact]
    public void Empty_text_enciphers_to_salt_iv_and_one_padding_block()
    {
        var base64 = new Encoder().Encode("", Pass);

        // 96 bytes divide evenly by three, so the Base64 is 128 characters long and needs no
        // equals sign.
        Assert.Equal(128, base64.Length);
        Assert.DoesNotContain('=', base64);
        Assert.Equal(96, Convert.FromBase64String(base64).Length);
        Assert.Equal("", new Encoder().Decode(base64, Pass));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(33)]
    [InlineData(200)]
    public void Payload_length_is_header_plus_whole_padded_blocks(int n)
    {
        var text = new string('a', n);

        var bytes = Convert.FromBase64String(new Encoder().Encode(text, Pass));

        // Padding is added even to a full block: 31 characters give 96 bytes in all, while 32 give
        // 128.
        Assert.Equal(64 + 32 * (n / 32 + 1), bytes.Length);
    }

    [Fact]
    public void Two_encodings_of_one_text_differ_in_salt_and_iv_and_both_decode()
    {
        var text = "\uFEFF{\"level\":2}";
        var a = Convert.FromBase64String(new Encoder().Encode(text, Pass));
        var b = Convert.FromBase64String(new Encoder().Encode(text, Pass));

        Assert.NotEqual(a[..32], b[..32]);
        Assert.NotEqual(a[32..64], b[32..64]);
        Assert.Equal(text, new Encoder().Decode(Convert.ToBase64String(a), Pass));
        Assert.Equal(text, new Encoder().Decode(Convert.ToBase64String(b), Pass));
    }

    [Fact]
    public void The_iv_is_drawn_apart_from_the_salt()
    {
        var bytes = Convert.FromBase64String(new Encoder().Encode("{\"level\":2}", Pass));

        Assert.NotEqual(bytes[..32], bytes[32..64]);
    }

    /// <summary>
    /// 64 is a header without ciphertext, 95 and 97 miss a block by one byte, and 112 leaves one
    /// and a half blocks.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(64)]
    [InlineData(95)]
    [InlineData(97)]
    [InlineData(64 + 48)]
    public void Short_or_misaligned_payloads_fail(int length)
    {
        var input = Convert.ToBase64String(new byte[length]);

        Assert.Throws<CryptographicException>(() => new Encoder().Decode(input, Pass));
    }

    [Fact]
    public void Text_that_is_not_base64_fails() =>
        Assert.Throws<FormatException>(() => new Encoder().Decode("not base64 at all!", Pass));

    [Fact]
    public void A_flipped_byte_in_the_last_block_fails_the_padding_check()
    {
        var bytes = Convert.FromBase64String(new Encoder().Encode("{\"level\":1}", Pass));
        // The text fills one block, so this is the IV's last byte, which is XORed into the last
        // padding byte. Eleven characters leave a padding of 21 (0x15), which becomes 0x4F, or 79,
        // more than a block can hold.
        bytes[^33] ^= 0x5A;

        Assert.Throws<CryptographicException>(() => new Encoder().Decode(Convert.ToBase64String(bytes), Pass));
    }
}
