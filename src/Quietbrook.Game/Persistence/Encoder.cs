using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Digests;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Generators;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;

namespace Quietbrook.Game.Persistence;

/// <summary>
/// The save file's cipher: PBKDF2-HMAC-SHA1 for the key, Rijndael with a 32-byte block in CBC mode
/// with PKCS#7 padding, and Base64 of salt, IV and ciphertext. The parameters are those of every
/// save file already written; changing any of them makes those files unreadable.
/// </summary>
public sealed class Encoder : IEncoderSave
{
    /// <summary>Key length and cipher block length, in bits.</summary>
    public const int Keysize = 256;

    /// <summary>Iteration count of the key derivation.</summary>
    public const int DerivationIterations = 1000;

    private const int BlockBytes = Keysize / 8;
    private const int HeaderBytes = 2 * BlockBytes;

    private readonly Func<byte[]> _entropy;

    /// <summary>A cipher drawing salt and IV from the platform's secure random generator.</summary>
    public Encoder()
        : this(Generate256BitsOfRandomEntropy)
    {
    }

    /// <summary>A cipher drawing its 32-byte salt and IV from <paramref name="entropy"/> (tests that need the same bytes every run).</summary>
    internal Encoder(Func<byte[]> entropy) => _entropy = entropy;

    /// <summary>Enciphers the UTF-8 bytes of <paramref name="input"/> under a fresh salt and IV.</summary>
    public string Encode(string input, string password)
    {
        var salt = _entropy();
        var iv = _entropy();
        var plain = Encoding.UTF8.GetBytes(input);
        var cipher = CreateCipher(forEncryption: true, password, salt, iv);
        var output = new byte[HeaderBytes + cipher.GetOutputSize(plain.Length)];
        salt.CopyTo(output, 0);
        iv.CopyTo(output, BlockBytes);
        var n = cipher.ProcessBytes(plain, 0, plain.Length, output, HeaderBytes);
        n += cipher.DoFinal(output, HeaderBytes + n);
        return Convert.ToBase64String(output, 0, HeaderBytes + n);
    }

    /// <summary>
    /// Deciphers Base64 text. Throws <see cref="FormatException"/> for text that is not Base64 and
    /// <see cref="CryptographicException"/> for a payload too short or not whole blocks, or for bad
    /// padding (a wrong pass phrase or damaged bytes).
    /// </summary>
    public string Decode(string input, string password)
    {
        var bytes = Convert.FromBase64String(input);
        if (bytes.Length < HeaderBytes + BlockBytes)
        {
            throw new CryptographicException(
                $"The enciphered data holds {bytes.Length} bytes; salt, IV and one block need at least {HeaderBytes + BlockBytes}.");
        }
        if ((bytes.Length - HeaderBytes) % BlockBytes != 0)
        {
            throw new CryptographicException(
                $"The ciphertext holds {bytes.Length - HeaderBytes} bytes, not a whole number of {BlockBytes}-byte blocks.");
        }
        var cipher = CreateCipher(forEncryption: false, password, bytes.AsSpan(0, BlockBytes).ToArray(), bytes.AsSpan(BlockBytes, BlockBytes).ToArray());
        var output = new byte[cipher.GetOutputSize(bytes.Length - HeaderBytes)];
        try
        {
            var n = cipher.ProcessBytes(bytes, HeaderBytes, bytes.Length - HeaderBytes, output, 0);
            n += cipher.DoFinal(output, n);
            return Encoding.UTF8.GetString(output, 0, n);
        }
        catch (InvalidCipherTextException e)
        {
            throw new CryptographicException("The deciphered data has no valid padding: a wrong pass phrase or a damaged file.", e);
        }
    }

    private static PaddedBufferedBlockCipher CreateCipher(bool forEncryption, string password, byte[] salt, byte[] iv)
    {
        // The cipher's own library derives the key too: the platform's PBKDF2 would load the system's
        // whole cryptography library into the game for this one call.
        var derivation = new Pkcs5S2ParametersGenerator(new Sha1Digest());
        derivation.Init(Encoding.UTF8.GetBytes(password), salt, DerivationIterations);
        var key = ((KeyParameter)derivation.GenerateDerivedMacParameters(Keysize)).GetKey();
        var cipher = new PaddedBufferedBlockCipher(new CbcBlockCipher(new RijndaelEngine(Keysize)), new Pkcs7Padding());
        cipher.Init(forEncryption, new ParametersWithIV(new KeyParameter(key), iv));
        return cipher;
    }

    private static byte[] Generate256BitsOfRandomEntropy() => SystemEntropy.Bytes(BlockBytes);
}
