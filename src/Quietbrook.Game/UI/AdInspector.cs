/*
 * Turns the house network's request records and the ad manager's current state into one block of
 * text on a panel. AdLayer constructs it on the first F3 press, calls Toggle on each such press
 * and Step every frame; both lead to Refresh, which rebuilds the whole text. Times are passed in
 * by the caller in seconds, so Toggle and Step must be given the same clock.
 */
using System.Globalization;
using System.Text;
using Quietbrook.Game.Ads;
using Quietbrook.Game.Core;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services.Ads;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.UI;

/// <summary>
/// F3's overlay for whoever wires in a network: the latest requests (format, unit, extras, outcome,
/// latency) and what each controller holds. Built on first use; hidden, it is an inactive object
/// and costs nothing.
/// </summary>
internal sealed class AdInspector
{
    /// <summary>Seconds between refreshes while shown.</summary>
    public const double RefreshSeconds = 0.5;

    private readonly SceneObject _root;
    private readonly Text _text;
    private readonly StringBuilder _sb = new();
    /// <summary>
    /// Negative infinity makes any finite time count as due until a first refresh has set it.
    /// </summary>
    private double _refreshedAt = double.NegativeInfinity;

    public AdInspector(Transform layer)
    {
        _root = Widgets.Rect("AdInspector", layer, 700f, 560f, 0f, 220f);
        Widgets.Shape(_root, Palette.Patient.WithAlpha(0.97f), 16f);
        RectAnchor.Pin(_root, AxisAnchor.Max);
        var title = Widgets.Rect("Title", _root.Transform, 660f, 40f, 0f, 250f);
        Widgets.Label(title, "Ad inspector (F3)", 24, Palette.Ink, TextAnchor.MiddleLeft, bold: true);
        var body = Widgets.Rect("Lines", _root.Transform, 660f, 480f, 0f, -30f);
        _text = Widgets.Label(body, "", 19, Palette.Ink, TextAnchor.UpperLeft);
        _text.Wrap = true;
        // Starts hidden because the caller toggles right after constructing; an active panel would
        // be hidden by that first press.
        _root.SetActive(false);
    }

    public bool visible => _root.ActiveSelf;

    /// <summary>The text shown (for tests).</summary>
    public string text => _text.Value;

    public void Toggle(double now, HouseAdNetwork? network)
    {
        _root.SetActive(!_root.ActiveSelf);
        // Filled at once on opening: after a quick close and reopen, Step alone would leave the
        // old text up until the interval had passed.
        if (_root.ActiveSelf)
        {
            Refresh(now, network);
        }
    }

    public void Step(double now, HouseAdNetwork? network)
    {
        // Refreshed at 10.0, a step at 10.4 does nothing and one at 10.5 rebuilds the text.
        if (_root.ActiveSelf && now - _refreshedAt >= RefreshSeconds)
        {
            Refresh(now, network);
        }
    }

    private void Refresh(double now, HouseAdNetwork? network)
    {
        _refreshedAt = now;
        var sb = _sb.Clear();
        var inv = CultureInfo.InvariantCulture;
        if (network == null)
        {
            sb.Append("No house network: requests are not recorded here.\n");
        }
        else
        {
            sb.Append(inv, $"Network: {HouseAdNetwork.ModeName(network.Options.Mode)}, seed {network.Options.Seed}, {network.RequestCount} requests, {network.FullScreenShown} full-screen shown\n");
            foreach (var r in network.Records)
            {
                sb.Append(r.ToString()).Append('\n');
            }
        }
        var gm = Runtime.Current?.GetSingleton<GameManager>();
        // Without a runtime, game manager or ad manager the controller section is left out, while
        // the network part above still shows.
        var ads = gm == null || gm == (Component?)null ? null : gm.adManager;
        if (ads != null)
        {
            sb.Append('\n');
            // The order of the tests matters: "held, not loaded" is reached only once isLoaded is
            // false.
            sb.Append(inv, $"Interstitial {Unit(ads.requestInterstitial.adUnitId)}: {(ads.requestInterstitial.isLoaded ? "loaded" : ads.requestInterstitial.isHeld ? "held, not loaded" : "none")}\n");
            sb.Append(inv, $"Rewarded {Unit(ads.reward.adUnitId)}: {(ads.reward.isLoaded ? "loaded" : ads.reward.isHeld ? "held, not loaded" : "none")}\n");
            var open = ads.AppOpenAd;
            // Showing is tested before available, so "expired" means held but neither on screen
            // nor available.
            sb.Append(inv, $"App-open {Unit(open.adUnitId)}: {(open.isShowing ? "on screen" : open.IsAdAvailable ? "available" : open.isHeld ? "expired" : "none")}\n");
            sb.Append(inv, $"Native {Unit(ads.AdNative.adUnitId)}: {(ads.AdNative.isNativeAdLoad ? "loaded: " + ads.AdNative.nativeAd?.GetHeadlineText() : "none")}\n");
            sb.Append(inv, $"Banner {Unit(ads._bannerAd.adUnitId)}: {(ads._bannerAd.hasView ? "view held" : "none")}\n");
            sb.Append(inv, $"advertisingID: {(ads.advertisingID.Length > 0 ? ads.advertisingID : "(empty)")}\n");
        }
        _text.Value = sb.ToString();
    }

    /// <summary>
    /// Keeps an empty id visible in the line; null would throw here.
    /// </summary>
    private static string Unit(string id) => id.Length > 0 ? id : "(no unit)";
}
