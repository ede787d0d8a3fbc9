namespace Quietbrook.Platform.Storage;

/// <summary>
/// Text and binary resources shipped with the game under one folder. A text resource is named by
/// its path without extension ("config/Levels/Level3" reads config/Levels/Level3.json or .txt).
/// </summary>
public sealed class TextResources
{
    private static readonly string[] TextExtensions = [".json", ".txt"];

    public TextResources(string root) => Root = Path.GetFullPath(root);

    /// <summary>The folder resources are read from.</summary>
    public string Root { get; }

    /// <summary>The resources folder shipped beside the running program.</summary>
    public static TextResources Shipped() => new(Path.Combine(AppContext.BaseDirectory, "Resources"));

    /// <summary>
    /// The text of a resource, or null when there is none. Throws <see cref="IOException"/> (or
    /// <see cref="UnauthorizedAccessException"/>) when it is there but cannot be read: not a regular
    /// file, a link loop, no permission.
    /// </summary>
    public string? LoadText(string name)
    {
        var path = Resolve(name, TextExtensions);
        return path == null ? null : RegularFile.ReadAllText(path);
    }

    /// <summary>The full path of a resource file named with its extension, or null when absent.</summary>
    public string? PathOf(string nameWithExtension) => Resolve(nameWithExtension, [""]);

    private string? Resolve(string name, string[] extensions)
    {
        if (string.IsNullOrEmpty(name) || Path.IsPathRooted(name) || name.Contains("..", StringComparison.Ordinal))
        {
            // Resource names are fixed by the game; never let one walk out of the folder.
            return null;
        }
        foreach (var ext in extensions)
        {
            var full = Path.GetFullPath(Path.Combine(Root, name + ext));
            if (full.StartsWith(Root, StringComparison.Ordinal) && File.Exists(full))
            {
                return full;
            }
        }
        return null;
    }
}
