using Quietbrook.Platform.Engine;
using Raylib_cs;

namespace Quietbrook.Desktop.Window;

/// <summary>Writes what the window shows to a PNG file; the file is written from managed code, so any path works.</summary>
internal static unsafe class Screenshot
{
    /// <summary>Captures the frame drawn so far (call before the buffers swap); false when it could not be written.</summary>
    public static bool Write(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var size = 0;
            var ext = ".png\0"u8;
            byte* data;
            fixed (byte* e = ext)
            {
                data = Raylib.ExportImageToMemory(image, (sbyte*)e, &size);
            }
            if (data == null || size <= 0)
            {
                Log.Error($"Screenshot: the picture could not be encoded.");
                return false;
            }
            try
            {
                var full = Path.GetFullPath(path);
                var dir = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(dir))
                {
                    Directory.CreateDirectory(dir);
                }
                using var f = File.Create(full);
                f.Write(new ReadOnlySpan<byte>(data, size));
                Log.Info($"Screenshot written to {full} ({image.Width}x{image.Height}).");
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"Screenshot: could not write {path}: {e.Message}");
                return false;
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
