using Quietbrook.Platform.Storage;

namespace Quietbrook.Platform.Services;

/// <summary>
/// The desktop's advertising identifier: a random identifier made once per installation and kept
/// in the preferences. It answers on a worker thread, as a device's service does.
/// </summary>
public sealed class PerInstallAdvertisingId : IAdvertisingIdProvider
{
    /// <summary>The preference that keeps the identifier.</summary>
    public const string PreferenceKey = "advertisingId";

    private readonly Preferences _prefs;

    public PerInstallAdvertisingId(Preferences prefs) => _prefs = prefs;

    /// <inheritdoc/>
    public void RequestAdvertisingIdentifier(Action<string, bool, string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // Read and made here, on the caller's thread: the preferences belong to the main thread.
        var id = _prefs.GetString(PreferenceKey);
        if (!Guid.TryParse(id, out _))
        {
            id = Guid.NewGuid().ToString();
            _prefs.SetString(PreferenceKey, id);
        }
        var answer = id;
        ThreadPool.UnsafeQueueUserWorkItem(_ => callback(answer, true, ""), null);
    }
}
