namespace Quietbrook.Platform.Storage;

/// <summary>What the game asks of the application around it: where it runs, its files, opening links and quitting.</summary>
public class AppHost
{
    public AppHost(string dataPath, TextResources resources, Preferences prefs, PlatformId platform)
    {
        PersistentDataPath = dataPath;
        Resources = resources;
        Prefs = prefs;
        Platform = platform;
    }

    /// <summary>The persistent data directory.</summary>
    public string PersistentDataPath { get; }

    private string? _writeProblem;
    private bool _writeChecked;

    /// <summary>
    /// Why files cannot be written in the data directory, in plain words, or null when they can.
    /// Looked at once, when first asked, unless the host has already looked and says so here.
    /// </summary>
    public string? DataDirectoryWriteProblem
    {
        get
        {
            if (!_writeChecked)
            {
                _writeProblem = DataDirectory.WriteProblem(PersistentDataPath);
                _writeChecked = true;
            }
            return _writeProblem;
        }
        set
        {
            _writeProblem = value;
            _writeChecked = true;
        }
    }

    /// <summary>Shipped resources.</summary>
    public TextResources Resources { get; }

    /// <summary>Key-value preferences.</summary>
    public Preferences Prefs { get; }

    /// <summary>The thread that writes the save and the preferences, or null to write them at once (tools, tests).</summary>
    public StorageWriter? Storage { get; set; }

    /// <summary>The platform identifier.</summary>
    public PlatformId Platform { get; set; }

    /// <summary>Set by the host: opens a URL with the desktop's opener.</summary>
    public Action<string>? UrlOpener { get; set; }

    /// <summary>Set by the host: ends the program after the current frame.</summary>
    public Action? Quitter { get; set; }

    /// <summary>True once quitting was asked for.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>True while the application is in the foreground (its window has the focus).</summary>
    public bool IsFocused { get; private set; } = true;

    /// <summary>The application gained (true) or lost (false) the focus; raised on the main thread.</summary>
    public event Action<bool>? ApplicationFocus;

    /// <summary>The application went to the background (true) or came back (false); raised right after <see cref="ApplicationFocus"/>.</summary>
    public event Action<bool>? ApplicationPause;

    /// <summary>True while the application's window is minimised.</summary>
    public bool IsMinimized { get; private set; }

    /// <summary>The window was minimised (true) or restored (false); raised on the main thread, before the focus change it brings.</summary>
    public event Action<bool>? ApplicationMinimized;

    /// <summary>A link the game opened was passed to the desktop's opener.</summary>
    public event Action<string>? LinkOpened;

    /// <summary>Set by the host when the window is minimised or restored; repeats of the same state are ignored.</summary>
    public void SetMinimized(bool minimized)
    {
        if (minimized == IsMinimized)
        {
            return;
        }
        IsMinimized = minimized;
        Raise(ApplicationMinimized, minimized, nameof(ApplicationMinimized));
    }

    /// <summary>Set by the host when the window's focus changes; repeats of the same state are ignored.</summary>
    public void SetFocus(bool focused)
    {
        if (focused == IsFocused)
        {
            return;
        }
        IsFocused = focused;
        Raise(ApplicationFocus, focused, nameof(ApplicationFocus));
        Raise(ApplicationPause, !focused, nameof(ApplicationPause));
    }

    private static void Raise(Action<bool>? handlers, bool value, string what)
    {
        if (handlers == null)
        {
            return;
        }
        foreach (var h in handlers.GetInvocationList())
        {
            try
            {
                ((Action<bool>)h)(value);
            }
            catch (Exception e)
            {
                Engine.Log.Error($"{what} handler failed: {e}");
            }
        }
    }

    /// <summary>Opens a URL; only http and https links and store links are passed on.</summary>
    public void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "market"))
        {
            Engine.Log.Warning($"Refused to open '{Engine.LogText.Escape(url)}': not a web link.");
            return;
        }
        // Pass the link on as given: normalising would rewrite store links ("market://details?id=").
        // Heard first: the opener's browser may take the focus before it returns.
        LinkOpened?.Invoke(url);
        UrlOpener?.Invoke(url);
    }

    /// <summary>The exit code the program ends with once quitting was asked for: 0 unless a failure said otherwise.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Asks the application to quit, with exit code 0 or, when the game cannot go on, the failure's code.</summary>
    public void Quit(int code = 0)
    {
        QuitRequested = true;
        // A failure's code is not lowered by a later quit (the exit window's "Leave").
        ExitCode = Math.Max(ExitCode, code);
        // What the player did last is on the disk before the program goes.
        Storage?.Flush();
        Quitter?.Invoke();
    }

    /// <summary>The platform this build runs on.</summary>
    public static PlatformId Current() =>
        OperatingSystem.IsWindows() ? PlatformId.WindowsDesktop
        : OperatingSystem.IsMacOS() ? PlatformId.MacDesktop
        : PlatformId.LinuxDesktop;
}
