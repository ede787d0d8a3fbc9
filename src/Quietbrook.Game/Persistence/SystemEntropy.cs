using System.Security.Cryptography;

namespace Quietbrook.Game.Persistence;

/// <summary>
/// Random bytes from the operating system's own source. On Linux and macOS that is /dev/urandom,
/// read directly: the cryptography library's generator would load OpenSSL (megabytes of memory and
/// a pause) for the few bytes a save needs. Elsewhere, or where the device cannot be read, the
/// library's generator.
/// </summary>
internal static class SystemEntropy
{
    private const string Device = "/dev/urandom";

    public static byte[] Bytes(int count)
    {
        var bytes = new byte[count];
        if (!OperatingSystem.IsWindows() && FromDevice(bytes))
        {
            return bytes;
        }
        RandomNumberGenerator.Fill(bytes);
        return bytes;
    }

    private static bool FromDevice(byte[] bytes)
    {
        try
        {
            using var source = new FileStream(Device, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            source.ReadExactly(bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
