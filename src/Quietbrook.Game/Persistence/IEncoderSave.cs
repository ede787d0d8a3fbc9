namespace Quietbrook.Game.Persistence;

/// <summary>A password-based cipher from text to Base64 text and back.</summary>
public interface IEncoderSave
{
    /// <summary>Enciphers <paramref name="input"/> with the pass phrase; returns Base64 text.</summary>
    string Encode(string input, string password);

    /// <summary>Deciphers Base64 text made by <see cref="Encode"/>; throws when it cannot.</summary>
    string Decode(string input, string password);
}
