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
        var c = presentation.creative;
        _root = Widgets.Rect("FullScreenAd", layer, CanvasSize.Width, CanvasSize.Height);
        var back = Widgets.Shape(_root, Palette.Background);
        back.raycastTarget = true;
        RectAnchor.Pin(_root, AxisAnchor.Stretch);
        var t = _root.transform;
        RectAnchor.Pin(AdWidgets.Badge(t, BadgeX, TopRowY), AxisAnchor.Max);
        var advertiser = AdWidgets.Ink(t, "Advertiser", "Sponsored by " + c.advertiser, 380f, 40f, BadgeX + 52f + 190f, TopRowY, 24, TextAnchor.MiddleLeft);
        RectAnchor.Pin(advertiser.sceneObject, AxisAnchor.Max);
        var card = Widgets.Rect("Card", t, 660f, 760f, 0f, 90f);
        Widgets.Shape(card, Palette.Patient, 30f);
        var picture = AdWidgets.Picture(card.transform, c, PictureWidth, 0f, 180f);
        var headline = AdWidgets.Ink(card.transform, "Headline", c.headline, 600f, 60f, 0f, -20f, 38, TextAnchor.MiddleCenter, bold: true);
        var body = AdWidgets.Ink(card.transform, "Body", c.body, 560f, 150f, 0f, -140f, 28, TextAnchor.UpperCenter, wrap: true);
        ctaButton = AdWidgets.Button(card.transform, "CallToAction", c.callToAction, 420f, 96f, 0f, -290f, 32, presentation.Click);
        var fit = _root.AddComponent<CardFit>(f =>
        {
            f.card = card.rectTransform;
            f.picture = picture.rectTransform;
            f.choices = picture.transform.Find("Choices")?.SceneObject.rectTransform;
            f.below = [headline.rectTransform, body.rectTransform, ctaButton.sceneObject.rectTransform];
            f.body = body;
        });

        _countdownTexts = [];
        switch (presentation.format)
        {
            case AdFormat.AppOpen:
                closeButton = AdWidgets.Button(t, "Continue", ContinueCaption, 560f, 100f, 0f, -540f, 32, Close);
                _close = closeButton.sceneObject;
                RectAnchor.Pin(_close, AxisAnchor.Min);
                // The card stays clear of the button.
                fit.bottomBand = 170f;
                fit.topBand = 98f;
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
                fit.countdown = _countdown.rectTransform;
                fit.bottomBand = 130f;
                closeButton = AdWidgets.Button(t, "Close", "Close", CloseWidth, 64f, CloseX, TopRowY, 26, Close, dark: false);
                _close = closeButton.sceneObject;
                RectAnchor.Pin(_close, AxisAnchor.Max);
                _confirm = Confirm(t);
                _confirm.SetActive(false);
                break;
            default:
                closeButton = AdWidgets.Button(t, "Close", "Close", CloseWidth, 64f, CloseX, TopRowY, 26, Close, dark: false);
                _close = closeButton.sceneObject;
                RectAnchor.Pin(_close, AxisAnchor.Max);
                _close.SetActive(presentation.closeDelaySeconds <= 0);
                break;
        }
        fit.Place();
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
        RectAnchor.Pin(o, AxisAnchor.Stretch);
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

    /// <summary>The centre height of the badge and the close button on the portrait canvas.</summary>
    private const float TopRowY = 580f;

    /// <summary>The picture's width on the portrait canvas.</summary>
    private const float PictureWidth = 600f;

    /// <summary>
    /// Lays the card out for the canvas's height: as built where it fits between the top row and
    /// what stands at the bottom, else with less air under the text and then the picture as much
    /// smaller as the card must be, and the card centred between them. A countdown stands under the card.
    /// </summary>
    private sealed class CardFit : Component, IUpdatable
    {
        public RectTransform? card;
        public RectTransform? picture;
        public RectTransform? choices;
        public RectTransform[] below = [];
        public Text? body;
        public RectTransform? countdown;

        /// <summary>From the canvas's top edge to the highest the card may reach, and from its bottom edge to the lowest.</summary>
        public float topBand = 112f;
        public float bottomBand = 40f;

        /// <summary>The smallest the picture gets.</summary>
        public const float MinPictureHeight = 90f;

        private float _placedFor = -1f;
        private float _builtPicture;
        private float _ratio;
        private float[] _belowY = [];
        private float _builtBody;

        public void Update() => Place();

        /// <summary>Lays the card out for the canvas's present height, the first time as soon as all of it is built.</summary>
        public void Place()
        {
            var h = UiSystem.Of(runtime).canvasHeight;
            if (h == _placedFor || card == null || picture == null)
            {
                return;
            }
            if (_placedFor < 0f)
            {
                _builtPicture = picture.sizeDelta.Y;
                _ratio = picture.sizeDelta.X / MathF.Max(1f, picture.sizeDelta.Y);
                _belowY = [.. below.Select(b => b.localPosition.Y)];
                _builtBody = body?.rectTransform.sizeDelta.Y ?? 0f;
            }
            _placedFor = h;
            // The card as built: the picture, then the texts and the button at fixed distances under it.
            const float builtHeight = 760f, builtY = 90f;
            var top = h / 2f - topBand;
            var bottom = -h / 2f + bottomBand;
            var room = top - bottom;
            var pictureHeight = _builtPicture;
            var air = 0f;
            var y = builtY;
            if (builtY + builtHeight / 2f > top || builtY - builtHeight / 2f < bottom)
            {
                var need = builtHeight - room;
                // The body's box is built for the longest text; what its text leaves empty goes first.
                air = body != null ? Math.Clamp(_builtBody - body.preferredHeight - 8f, 0f, MathF.Max(0f, need)) : 0f;
                pictureHeight = Math.Clamp(_builtPicture - (need - air), MathF.Min(MinPictureHeight, _builtPicture), _builtPicture);
                y = (top + bottom) / 2f;
            }
            var lost = _builtPicture - pictureHeight;
            var shorter = lost + air;
            var height = builtHeight - shorter;
            card.sizeDelta = new System.Numerics.Vector2(card.sizeDelta.X, height);
            card.localPosition = new System.Numerics.Vector3(0f, y, 0f);
            // The picture keeps its distance to the card's top edge; all under it moves up by what it lost.
            var pictureTop = builtHeight / 2f - (180f + _builtPicture / 2f);
            picture.sizeDelta = new System.Numerics.Vector2(pictureHeight * _ratio, pictureHeight);
            picture.localPosition = new System.Numerics.Vector3(0f, height / 2f - pictureTop - pictureHeight / 2f, 0f);
            if (choices != null)
            {
                choices.localPosition = new System.Numerics.Vector3(picture.sizeDelta.X / 2f - 28f, pictureHeight / 2f - 28f, 0f);
            }
            // Under the picture everything moves up by what it lost; under the body by its air too.
            var bodyRect = body?.rectTransform;
            var afterBody = false;
            for (var i = 0; i < below.Length; i++)
            {
                var extra = afterBody ? air : ReferenceEquals(below[i], bodyRect) ? air / 2f : 0f;
                afterBody |= ReferenceEquals(below[i], bodyRect);
                below[i].localPosition = new System.Numerics.Vector3(below[i].localPosition.X, _belowY[i] - shorter / 2f + lost + extra, 0f);
            }
            if (bodyRect != null)
            {
                bodyRect.sizeDelta = new System.Numerics.Vector2(bodyRect.sizeDelta.X, _builtBody - air);
            }
            if (countdown != null)
            {
                // As built where there is room; else just under the card, and never off the canvas.
                var cardBottom = y - height / 2f;
                var c = MathF.Max(-h / 2f + bottomBand - 50f, MathF.Min(-400f, cardBottom - 110f));
                countdown.localPosition = new System.Numerics.Vector3(0f, c, 0f);
            }
        }
    }
}
