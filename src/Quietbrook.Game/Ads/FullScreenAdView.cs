using System.Globalization;
using Quietbrook.Game.Scenes;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services.Ads;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Ads;

/// <summary>
/// A full-screen house ad over everything: an interstitial (close button after a delay), a rewarded
/// ad (a countdown; closing early asks first and earns nothing) or an app-open ad ("Continue to
/// Quietbrook" closes it at once). Its opaque backdrop takes every press meant for what lies below.
/// </summary>
internal sealed class FullScreenAdView
{
    public const string ContinueCaption = "Continue to Quietbrook";
    public const string ConfirmQuestion = "Close and lose the reward?";
    public const string RewardEarnedText = "Reward earned";
    public const string ConfirmHint = "Watch to the end to try the reply again.";

    /// <summary>The same margin from the screen's edge for the badge on the left and the close button on the right.</summary>
    public const float EdgeMargin = 28f;
    private const float CloseWidth = 150f;
    private static readonly float CloseX = CanvasSize.Width / 2f - EdgeMargin - CloseWidth / 2f;
    private static readonly float BadgeX = -CanvasSize.Width / 2f + EdgeMargin + 32f;

    private readonly SceneObject _root;
    private readonly SceneObject? _close;
    private readonly Text? _countdown;
    private readonly SceneObject? _confirm;
    private readonly string[] _countdownTexts;
    private readonly double _shownAt;
    private double _pausedFor;
    private double _pausedAt;
    private int _shownSecond = -1;

    public FullScreenAdView(Transform layer, FullScreenPresentation presentation, double now)
    {
        this.presentation = presentation;
        _shownAt = now;
        var c = presentation.creative;
        _root = Widgets.Rect("FullScreenAd", layer, CanvasSize.Width, CanvasSize.Height);
        var back = Widgets.Shape(_root, Palette.Background);
        back.raycastTarget = true;
        var t = _root.transform;
        AdWidgets.Badge(t, BadgeX, 580f);
        AdWidgets.Ink(t, "Advertiser", "Sponsored by " + c.advertiser, 380f, 40f, BadgeX + 52f + 190f, 580f, 24, TextAnchor.MiddleLeft);
        var card = Widgets.Rect("Card", t, 660f, 760f, 0f, 90f);
        Widgets.Shape(card, Palette.Patient, 30f);
        AdWidgets.Picture(card.transform, c, 600f, 0f, 180f);
        AdWidgets.Ink(card.transform, "Headline", c.headline, 600f, 60f, 0f, -20f, 38, TextAnchor.MiddleCenter, bold: true);
        AdWidgets.Ink(card.transform, "Body", c.body, 560f, 150f, 0f, -140f, 28, TextAnchor.UpperCenter, wrap: true);
        ctaButton = AdWidgets.Button(card.transform, "CallToAction", c.callToAction, 420f, 96f, 0f, -290f, 32, presentation.Click);

        _countdownTexts = [];
        switch (presentation.format)
        {
            case AdFormat.AppOpen:
                closeButton = AdWidgets.Button(t, "Continue", ContinueCaption, 560f, 100f, 0f, -540f, 32, Close);
                _close = closeButton.sceneObject;
                break;
            case AdFormat.Rewarded:
                var seconds = (int)Math.Ceiling(presentation.rewardSeconds);
                _countdownTexts = new string[seconds + 1];
                for (var i = 1; i <= seconds; i++)
                {
                    _countdownTexts[i] = string.Create(CultureInfo.InvariantCulture, $"Reward in {i} s");
                }
                _countdownTexts[0] = RewardEarnedText;
                _countdown = AdWidgets.Ink(t, "Countdown", _countdownTexts[seconds], 400f, 50f, 0f, -400f, 30, TextAnchor.MiddleCenter, bold: true);
                closeButton = AdWidgets.Button(t, "Close", "Close", CloseWidth, 64f, CloseX, 580f, 26, Close, dark: false);
                _close = closeButton.sceneObject;
                _confirm = Confirm(t);
                _confirm.SetActive(false);
                break;
            default:
                closeButton = AdWidgets.Button(t, "Close", "Close", CloseWidth, 64f, CloseX, 580f, 26, Close, dark: false);
                _close = closeButton.sceneObject;
                _close.SetActive(presentation.closeDelaySeconds <= 0);
                break;
        }
    }

    public FullScreenPresentation presentation { get; }

    /// <summary>The button that closes the ad (or asks to, for a reward not yet earned).</summary>
    public ButtonSound closeButton { get; }

    /// <summary>The call to action.</summary>
    public ButtonSound ctaButton { get; }

    /// <summary>The confirmation's "Close ad" button while it asks, else null.</summary>
    public ButtonSound? confirmCloseButton { get; private set; }

    /// <summary>The confirmation's "Keep watching" button.</summary>
    public ButtonSound? keepWatchingButton { get; private set; }

    /// <summary>The close-early question, as the keyboard's scope while it asks.</summary>
    public object? confirmScope => _confirm;

    /// <summary>True while the close-early question is up.</summary>
    public bool confirming => _confirm != null && _confirm.activeSelf;

    /// <summary>True while the close button can be pressed (Escape then closes too).</summary>
    public bool closeShowing => _close != null && _close.activeSelf && !confirming;

    /// <summary>Seconds the ad has been watched (the question pauses the countdown).</summary>
    public double Watched(double now) => (confirming ? _pausedAt : now) - _shownAt - _pausedFor;

    /// <summary>Once a frame: the close button's delay and the countdown.</summary>
    public void Step(double now)
    {
        if (presentation.closed)
        {
            return;
        }
        var watched = Watched(now);
        if (presentation.format == AdFormat.Interstitial && _close != null && !_close.activeSelf && watched >= presentation.closeDelaySeconds)
        {
            _close.SetActive(true);
        }
        if (presentation.format == AdFormat.Rewarded && _countdown != null && !confirming)
        {
            var left = Math.Max(0, (int)Math.Ceiling(presentation.rewardSeconds - watched));
            if (left == 0 && !presentation.rewardEarned)
            {
                presentation.EarnReward();
            }
            if (left != _shownSecond && left < _countdownTexts.Length)
            {
                _shownSecond = left;
                _countdown.text = _countdownTexts[left];
            }
        }
    }

    /// <summary>The back key: closes (or asks) only where a close button shows; while asking, keeps watching.</summary>
    public void Back(double now)
    {
        if (confirming)
        {
            KeepWatching(now);
            return;
        }
        if (closeShowing)
        {
            Close();
        }
    }

    private void Close()
    {
        if (presentation.closed)
        {
            return;
        }
        if (presentation.format == AdFormat.Rewarded && !presentation.rewardEarned && _confirm != null)
        {
            if (!confirming)
            {
                _pausedAt = Runtime.Current?.time.unscaledTimeAsDouble ?? _shownAt;
                _confirm.SetActive(true);
            }
            return;
        }
        presentation.Close();
    }

    private void KeepWatching(double now)
    {
        if (!confirming)
        {
            return;
        }
        _pausedFor += now - _pausedAt;
        _confirm!.SetActive(false);
    }

    private SceneObject Confirm(Transform parent)
    {
        var o = Widgets.Rect("Confirm", parent, CanvasSize.Width, CanvasSize.Height);
        var dim = Widgets.Shape(o, Palette.Ink.WithAlpha(0.55f));
        dim.raycastTarget = true;
        var card = Widgets.Rect("Card", o.transform, 600f, 360f, 0f, 0f);
        Widgets.Shape(card, Palette.Patient, 30f);
        AdWidgets.Ink(card.transform, "Question", ConfirmQuestion, 540f, 60f, 0f, 100f, 34, TextAnchor.MiddleCenter, bold: true);
        AdWidgets.Ink(card.transform, "Hint", ConfirmHint, 540f, 50f, 0f, 40f, 24, TextAnchor.MiddleCenter);
        keepWatchingButton = AdWidgets.Button(card.transform, "KeepWatching", "Keep watching", 250f, 86f, -140f, -90f, 28,
            () => KeepWatching(Runtime.Current?.time.unscaledTimeAsDouble ?? _shownAt));
        confirmCloseButton = AdWidgets.Button(card.transform, "CloseAd", "Close ad", 250f, 86f, 140f, -90f, 28, () => presentation.Close(), dark: false);
        return o;
    }

    /// <summary>Takes it off the screen.</summary>
    public void Destroy(Runtime runtime) => runtime.Destroy(_root);
}
