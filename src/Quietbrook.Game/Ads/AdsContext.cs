using System.Collections;
using Quietbrook.Game.Analytics;
using Quietbrook.Game.Core;
using Quietbrook.Game.Persistence;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services.Ads;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.Ads;

/// <summary>
/// What every format controller needs from around it, fixed when the controller is made: the SDK,
/// the main-thread dispatcher SDK callbacks are handed to, the ad-request rule and the counters.
/// </summary>
internal sealed class AdsContext
{
    /// <summary>The preference that holds the player's consent choice: 1 asks for non-personalised ads.</summary>
    public const string NpaPreference = "npa";

    private readonly Runtime? _runtime;

    public AdsContext() => _runtime = Runtime.Current;

    /// <summary>The SDK, or null when the host registered none.</summary>
    public IAdsSdk? sdk => _runtime?.GetService<IAdsSdk>();

    /// <summary>Hands work to the main thread; without a runtime it runs at once.</summary>
    public void Post(Action work)
    {
        if (_runtime == null)
        {
            work();
            return;
        }
        _runtime.Dispatcher.Post(work);
    }

    /// <summary>Starts a routine through the dispatcher; without a runtime it runs through at once.</summary>
    public void Post(IEnumerator routine)
    {
        if (_runtime == null)
        {
            while (routine.MoveNext())
            {
            }
            return;
        }
        _runtime.Dispatcher.Post(routine);
    }

    /// <summary>
    /// An ad request by the game's rule: "npa" is read anew every time, and every value but -1 (the
    /// player's yes to personalised ads) adds the extra "npa" = "1": consent that was never given
    /// (no answer yet, the window left open) is not assumed. Nothing else is set.
    /// </summary>
    public AdRequest BuildRequest()
    {
        var npa = _runtime?.GetService<AppHost>()?.Prefs.GetInt(NpaPreference) ?? 0;
        var builder = new AdRequest.Builder();
        if (npa != -1)
        {
            builder.AddExtra(NpaPreference, "1");
        }
        return builder.Build();
    }

    /// <summary>Adds one to a counter of the player's referrer record, when there is a player.</summary>
    public void AddCounter(string name) =>
        AnalyticsServices.GameManager(_runtime)?.userData?.reffererInfo?.AddParametr(name);

    /// <summary>The clear line of a load that has no unit to load from.</summary>
    public static void WarnIfNoUnit(string format, string adUnitId)
    {
        if (string.IsNullOrEmpty(adUnitId))
        {
            Log.Warning($"No {format} ad unit is configured (config/adunits is missing or has no such key): the load fails with code 1.");
        }
    }

    /// <summary>The line of a load that has no SDK to go to.</summary>
    public static void WarnNoSdk(string format) =>
        Log.Warning($"No advertising SDK is registered: the {format} ad is not loaded.");
}
