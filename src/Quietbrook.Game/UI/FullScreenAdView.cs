using System.Globalization;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services.Ads;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.UI;

/// <summary>
/// A full-screen house ad over everything: an interstitial (close button after a delay), a rewarded
/// ad (a countdown; closing early asks first and earns nothing) or an app-open ad ("Continue to
/// Quietbrook" closes it at once). Its opaque backdrop takes every press meant for what lies below.
/// The badge and the close button keep to the canvas's top edge and "Continue" to its bottom; on a
/// short canvas (a wide window) the creative's picture is smaller so that the card fits between
/// them, its texts as large as ever.
/// </summary>
internal sealed class FullScreenAdView
{
    public const string ContinueCaption = "Continue to Quietbrook";
    public const string ConfirmQuestion = "Close and lose the reward?";
    public const string RewardEarnedText = "Reward earned";
    public const string ConfirmHint = "Watch to the end to answer that line again.";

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
        var c = presentation.Creative;
        _root = Widgets.Rect("FullScreenAd", layer, CanvasSize.Width, CanvasSize.Height);
        var back = Widgets.Shape(_root, Palette.Background);
        back.RaycastTarget = true;
        RectAnchor.Fill(_root);
        var t = _root.Transform;
        RectAnchor.Pin(AdWidgets.Badge(t, BadgeX, TopRowY), AxisAnchor.Max);
        var advertiser = AdWidgets.Ink(t, "Advertiser", "Sponsored by " + c.Advertiser, 380f, 40f, BadgeX + 52f + 190f, TopRowY, 24, TextAnchor.MiddleLeft);
        RectAnchor.Pin(advertiser.SceneObject, AxisAnchor.Max);
        var card = Widgets.Rect("Card", t, 660f, CardHeight, 0f, CardY);
        Widgets.Shape(card, Palette.Patient, 30f);
        var picture = AdWidgets.Picture(card.Transform, c, PictureWidth, 0f, 180f);
        var pictureHeight = picture.RectTransform.SizeDelta.Y;
        // Top to bottom as built, 760 high: the picture centred 180 above the card's middle, then the
        // headline, the body's box (built for the longest text) and the button at their places.
        var stack = card.AddComponent<VerticalLayout>();
        stack.FitHeight = true;
        stack.ChildAlignment = HorizontalAlignment.Center;
        stack.Padding = new Padding(0f, 0f, MathF.Max(0f, CardHeight / 2f - 180f - pictureHeight / 2f), 42f);
        picture.AddComponent<AspectRatioFitter>(f => f.AspectRatio = PictureWidth / pictureHeight);
        Gap(card.Transform, MathF.Max(0f, 170f - pictureHeight / 2f));
        var headline = AdWidgets.Ink(card.Transform, "Headline", c.Headline, 600f, 60f, 0f, -20f, 38, TextAnchor.MiddleCenter, bold: true);
        Gap(card.Transform, 15f);
        var body = AdWidgets.Ink(card.Transform, "Body", c.Body, 560f, 150f, 0f, -140f, 28, TextAnchor.UpperCenter, wrap: true);
        Gap(card.Transform, 27f);
        ctaButton = AdWidgets.Button(card.Transform, "CallToAction", c.CallToAction, 420f, 96f, 0f, -290f, 32, presentation.Click);
        // On a short canvas the body's box gives up the air its text leaves, then the picture gets smaller.
        LayoutElement.Declare(body.SceneObject, body.PreferredHeight + 8f, 0);
        LayoutElement.Declare(picture, MathF.Min(MinPictureHeight, pictureHeight), 1);
        if (picture.Transform.Find("Choices") is { } choices)
        {
            var corner = choices.SceneObject.AddComponent<RectAnchor>();
            corner.Horizontal = AxisAnchor.Max;
            corner.Vertical = AxisAnchor.Max;
            corner.Margins = new Padding(0f, 8f, 8f, 0f);
        }
        // Where it was built while it fits between the top row and what stands at the bottom; else as high as that room, in its middle.
        var room = card.AddComponent<RectAnchor>();
        room.Vertical = AxisAnchor.Center;
        room.Offset = new System.Numerics.Vector2(0f, CardY);
        room.KeepInside = true;
        room.Margins = new Padding(0f, 0f, 112f, 40f);

        _countdownTexts = [];
        switch (presentation.Format)
        {
            case AdFormat.AppOpen:
                closeButton = AdWidgets.Button(t, "Continue", ContinueCaption, 560f, 100f, 0f, -540f, 32, Close);
                _close = closeButton.SceneObject;
                RectAnchor.Pin(_close, AxisAnchor.Min);
                // The card stays clear of the button.
                room.Margins = new Padding(0f, 0f, 98f, 170f);
                break;
            case AdFormat.Rewarded:
                var seconds = (int)Math.Ceiling(presentation.RewardSeconds);
                _countdownTexts = new string[seconds + 1];
                for (var i = 1; i <= seconds; i++)
                {
                    _countdownTexts[i] = string.Create(CultureInfo.InvariantCulture, $"Reward in {i} s");
                }
                _countdownTexts[0] = RewardEarnedText;
                _countdown = AdWidgets.Ink(t, "Countdown", _countdownTexts[seconds], 400f, 50f, 0f, -400f, 30, TextAnchor.MiddleCenter, bold: true);
                room.Margins = new Padding(0f, 0f, 112f, 130f);
                // As built; on a short canvas no nearer the bottom edge than 80 to its middle.
                var under = _countdown.SceneObject.AddComponent<RectAnchor>();
                under.Vertical = AxisAnchor.Center;
                under.Offset = new System.Numerics.Vector2(0f, -400f);
                under.KeepInside = true;
                under.Margins = new Padding(0f, 0f, 0f, 80f - _countdown.RectTransform.SizeDelta.Y / 2f);
                closeButton = AdWidgets.Button(t, "Close", "Close", CloseWidth, 64f, CloseX, TopRowY, 26, Close, dark: false);
                _close = closeButton.SceneObject;
                RectAnchor.Pin(_close, AxisAnchor.Max);
                _confirm = Confirm(t);
                _confirm.SetActive(false);
                break;
            default:
                closeButton = AdWidgets.Button(t, "Close", "Close", CloseWidth, 64f, CloseX, TopRowY, 26, Close, dark: false);
                _close = closeButton.SceneObject;
                RectAnchor.Pin(_close, AxisAnchor.Max);
                _close.SetActive(presentation.CloseDelaySeconds <= 0);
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
    public bool confirming => _confirm != null && _confirm.ActiveSelf;

    /// <summary>True while the close button can be pressed (Escape then closes too).</summary>
    public bool closeShowing => _close != null && _close.ActiveSelf && !confirming;

    /// <summary>Seconds the ad has been watched (the question pauses the countdown).</summary>
    public double Watched(double now) => (confirming ? _pausedAt : now) - _shownAt - _pausedFor;

    /// <summary>Once a frame: the close button's delay and the countdown.</summary>
    public void Step(double now)
    {
        if (presentation.Closed)
        {
            return;
        }
        var watched = Watched(now);
        if (presentation.Format == AdFormat.Interstitial && _close != null && !_close.ActiveSelf && watched >= presentation.CloseDelaySeconds)
        {
            _close.SetActive(true);
        }
        if (presentation.Format == AdFormat.Rewarded && _countdown != null && !confirming)
        {
            var left = Math.Max(0, (int)Math.Ceiling(presentation.RewardSeconds - watched));
            if (left == 0 && !presentation.RewardEarned)
            {
                presentation.EarnReward();
            }
            if (left != _shownSecond && left < _countdownTexts.Length)
            {
                _shownSecond = left;
                _countdown.Value = _countdownTexts[left];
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
        if (presentation.Closed)
        {
            return;
        }
        if (presentation.Format == AdFormat.Rewarded && !presentation.RewardEarned && _confirm != null)
        {
            if (!confirming)
            {
                _pausedAt = Runtime.Current?.Time.UnscaledTimeAsDouble ?? _shownAt;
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
        dim.RaycastTarget = true;
        RectAnchor.Fill(o);
        var card = Widgets.Rect("Card", o.Transform, 600f, 360f, 0f, 0f);
        Widgets.Shape(card, Palette.Patient, 30f);
        AdWidgets.Ink(card.Transform, "Question", ConfirmQuestion, 540f, 60f, 0f, 100f, 34, TextAnchor.MiddleCenter, bold: true);
        AdWidgets.Ink(card.Transform, "Hint", ConfirmHint, 540f, 50f, 0f, 40f, 24, TextAnchor.MiddleCenter);
        keepWatchingButton = AdWidgets.Button(card.Transform, "KeepWatching", "Keep watching", 250f, 86f, -140f, -90f, 28,
            () => KeepWatching(Runtime.Current?.Time.UnscaledTimeAsDouble ?? _shownAt));
        confirmCloseButton = AdWidgets.Button(card.Transform, "CloseAd", "Close ad", 250f, 86f, 140f, -90f, 28, () => presentation.Close(), dark: false);
        return o;
    }

    /// <summary>Takes it off the screen.</summary>
    public void Destroy(Runtime runtime) => runtime.Destroy(_root);

    /// <summary>The centre height of the badge and the close button on the portrait canvas.</summary>
    private const float TopRowY = 580f;

    /// <summary>The picture's width on the portrait canvas.</summary>
    private const float PictureWidth = 600f;

    /// <summary>The card's height and centre as built on the portrait canvas.</summary>
    private const float CardHeight = 760f;
    private const float CardY = 90f;

    /// <summary>The smallest the picture gets.</summary>
    public const float MinPictureHeight = 90f;

    // Room between two parts of the card.
    private static void Gap(Transform card, float height) => Widgets.Rect("Gap", card, 10f, height);
}
