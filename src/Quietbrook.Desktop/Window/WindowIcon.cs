using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;
using Raylib_cs;

namespace Quietbrook.Desktop.Window;

/// <summary>The game's own icon on its window (the task bar, the window switcher), from the shipped PNG.</summary>
internal static unsafe class WindowIcon
{
    /// <summary>The icon among the resources; the release's launcher entry uses the same picture.</summary>
    public const string Resource = "textures/icon/quietbrook.png";

    /// <summary>Sets the icon of the open window; a missing or broken picture leaves the system's own, with one log line.</summary>
    public static void Set(TextResources resources)
    {
        var path = resources.PathOf(Resource);
        if (path == null)
        {
            Log.Warning($"The window icon '{Resource}' is not among the resources; the window keeps the system's.");
            return;
        }
        var bytes = File.ReadAllBytes(path);
        var ext = ".png\0"u8;
        Image image;
        fixed (byte* e = ext)
        fixed (byte* d = bytes)
        {
            image = Raylib.LoadImageFromMemory((sbyte*)e, d, bytes.Length);
        }
        if (image.Data == null)
        {
            Log.Warning($"The window icon '{Resource}' is not a readable PNG; the window keeps the system's.");
            return;
        }
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
