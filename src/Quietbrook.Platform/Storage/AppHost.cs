namespace Quietbrook.Platform.Storage;

/// <summary>What the game asks of the application around it: where it runs, its files, opening links and quitting.</summary>
public class AppHost
{
    public AppHost(string dataPath, TextResources resources, Preferences prefs, PlatformId platform)
    {
        persistentDataPath = dataPath;
        this.resources = resources;
        this.prefs = prefs;
        this.platform = platform;
    }

    /// <summary>The persistent data directory.</summary>
    public string persistentDataPath { get; }

    /// <summary>Shipped resources.</summary>
    public TextResources resources { get; }

    /// <summary>Key-value preferences.</summary>
    public Preferences prefs { get; }

    /// <summary>The platform identifier.</summary>
    public PlatformId platform { get; set; }

    /// <summary>Set by the host: opens a URL with the desktop's opener.</summary>
    public Action<string>? urlOpener { get; set; }

    /// <summary>Set by the host: ends the program after the current frame.</summary>
    public Action? quitter { get; set; }

    /// <summary>True once quitting was asked for.</summary>
    public bool quitRequested { get; private set; }

    /// <summary>Opens a URL; only http and https links and store links are passed on.</summary>
    public void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "market"))
        {
            Engine.Log.Warning($"Refused to open '{url}': not a web link.");
            return;
        }
        urlOpener?.Invoke(uri.AbsoluteUri);
    }

    /// <summary>Asks the application to quit.</summary>
    public void Quit()
    {
        quitRequested = true;
        quitter?.Invoke();
    }

    /// <summary>The platform this build runs on.</summary>
    public static PlatformId Current() =>
        OperatingSystem.IsWindows() ? PlatformId.WindowsDesktop
        : OperatingSystem.IsMacOS() ? PlatformId.MacDesktop
        : PlatformId.LinuxDesktop;
}
