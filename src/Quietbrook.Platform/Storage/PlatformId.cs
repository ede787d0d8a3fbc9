namespace Quietbrook.Platform.Storage;

/// <summary>The kind of device the game runs on.</summary>
public enum PlatformId
{
    LinuxDesktop,
    WindowsDesktop,
    MacDesktop,
    /// <summary>A development run inside the editor on Windows; a desktop build never reports it.</summary>
    WindowsEditor,
    Android,
    IPhone,
    /// <summary>The web player.</summary>
    WebPlayer,
    WindowsStoreX86,
    WindowsStoreX64,
    WindowsStoreArm,
    TvOS,
    PS4,
}
