using System.Text;
using Org.BouncyCastle.Crypto.Digests;
using Org.BouncyCastle.Crypto.Macs;
using Org.BouncyCastle.Crypto.Parameters;

namespace Quietbrook.Game.Persistence;

/// <summary>
/// The save's check file, kept beside it ("UserData.check"): keyed hashes (HMAC-SHA256 under a key
/// drawn from the pass phrase) of the saves it may hold. The cipher alone cannot tell a
/// damaged file from a good one: a flipped bit in the IV changes one character of the record and
/// still deciphers. The save file itself stays as it always was; a save without a check file (an
/// older version's) is read by the reading rules alone.
/// </summary>
/// <remarks>
/// The file lists the hash of the record being written and the one before it, and is written
/// before the save: a kill between the two leaves the earlier save, which its second line still
/// vouches for. A last line seals the list itself, so a damaged check file is known for what it
/// is instead of condemning a good save.
/// </remarks>
public static class SaveSeal
{
    private const string Header = "quietbrook save check 1";
    private const string SealPrefix = "seal ";
    private const int MacHexChars = 64;

    /// <summary>
    /// The keyed hash of a save's enciphered bytes (salt, IV and ciphertext, as the Base64 holds
    /// them), in lower-case hex. Of those bytes rather than of the record: a damaged IV can turn one
    /// record into another the game also wrote (two saves that differ in one digit), and the record
    /// alone would then pass.
    /// </summary>
    public static string Mac(byte[] payload, string password) => Hex(Hash(Key(password), payload));

    /// <summary>The check file's text for these hashes, newest first.</summary>
    public static string Text(IEnumerable<string> macs, string password)
    {
        var body = new StringBuilder(Header).Append('\n');
        foreach (var m in macs)
        {
            body.Append(m).Append('\n');
        }
        var text = body.ToString();
        return text + SealPrefix + Hex(Hash(Key(password), Encoding.UTF8.GetBytes(text))) + "\n";
    }

    /// <summary>
    /// The hashes a check file vouches for, newest first. Throws <see cref="InvalidDataException"/>
    /// when the file is damaged (or sealed under another pass phrase).
    /// </summary>
    public static IReadOnlyList<string> Parse(string text, string password)
    {
        var sealAt = text.LastIndexOf(SealPrefix, StringComparison.Ordinal);
        if (!text.StartsWith(Header + "\n", StringComparison.Ordinal) || sealAt < 0 || !text.EndsWith('\n'))
        {
            throw new InvalidDataException("it is not a check file");
        }
        var body = text[..sealAt];
        var seal = text[(sealAt + SealPrefix.Length)..^1];
        if (!string.Equals(seal, Hex(Hash(Key(password), Encoding.UTF8.GetBytes(body))), StringComparison.Ordinal))
        {
            throw new InvalidDataException("its seal does not match (a damaged file, or another pass phrase)");
        }
        var macs = body.Split('\n', StringSplitOptions.RemoveEmptyEntries)[1..];
        if (macs.Length == 0 || macs.Any(m => m.Length != MacHexChars))
        {
            throw new InvalidDataException("it lists no record");
        }
        return macs;
    }

    private static byte[] Key(string password) =>
        Hash(Encoding.UTF8.GetBytes(password), "Quietbrook save check"u8.ToArray());

    private static byte[] Hash(byte[] key, byte[] data)
    {
        // The cipher's own library: the platform's HMAC would load the system's cryptography
        // library into the game for these few bytes.
        var mac = new HMac(new Sha256Digest());
        mac.Init(new KeyParameter(key));
        mac.BlockUpdate(data, 0, data.Length);
        var output = new byte[mac.GetMacSize()];
        mac.DoFinal(output, 0);
        return output;
    }

    private static string Hex(byte[] bytes) => Convert.ToHexStringLower(bytes);
}
