using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services.Ads;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Scenes;

/// <summary>
/// A bench for the advertising SDK on its own ("--scene AdsDemo"): it loads every format straight
/// from the SDK, lays out the native ad as the exit window would, and has a button per full-screen
/// format, for trying a network out and for screenshots ("--press ShowRewarded@3").
/// </summary>
public static class AdsDemoScene
{
    public const string Name = "AdsDemo";

    /// <summary>Registers the scene.</summary>
    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, Build);

    /// <summary>Builds the scene's objects.</summary>
    public static void Build(Scene scene)
    {
        UiSystem.Of(scene.Runtime);
        AdLayer.Compose(scene.Runtime);
        var canvas = new SceneObject("Canvas", scene, rect: true);
        canvas.RectTransform.SizeDelta = new System.Numerics.Vector2(CanvasSize.Width, CanvasSize.Height);
        Widgets.Shape(canvas, Palette.Background);
        RectAnchor.Pin(canvas, AxisAnchor.Stretch);
        var t = canvas.Transform;
        // On a short canvas the title keeps to the top, the buttons stay clear of the banner with less
        // air between them, and the card between is shorter, with a smaller picture.
        var title = AdWidgets.Ink(t, "Title", "House ads", 600f, 60f, 0f, 560f, 40, TextAnchor.MiddleCenter, bold: true);
        RectAnchor.Pin(title.SceneObject, AxisAnchor.Max);
        var card = Widgets.Rect("NativeCard", t, 640f, 560f, 0f, 190f);
        Widgets.Shape(card, Palette.Patient, 30f);
        var status = AdWidgets.Ink(t, "Status", "Loading...", 640f, 40f, 0f, -150f, 24, TextAnchor.MiddleCenter);
        var demo = canvas.AddComponent<Bench>(b =>
        {
            b.card = card.Transform;
            b.status = status;
        });
        demo.rows =
        [
            AdWidgets.Button(t, "ShowInterstitial", "Interstitial", 300f, 90f, -165f, -250f, 28, demo.ShowInterstitial).Transform,
            AdWidgets.Button(t, "ShowRewarded", "Rewarded", 300f, 90f, 165f, -250f, 28, demo.ShowRewarded).Transform,
            AdWidgets.Button(t, "ShowAppOpen", "App-open", 300f, 90f, -165f, -360f, 28, demo.ShowAppOpen).Transform,
            AdWidgets.Button(t, "ReloadNative", "Next native", 300f, 90f, 165f, -360f, 28, demo.LoadNative).Transform,
        ];
    }

    /// <summary>Keeps one ad of each format loaded straight from the SDK.</summary>
    private sealed class Bench : Component, IUpdatable
    {
        public Transform card = null!;
        public Text status = null!;
        public Transform[] rows = [];
        private IAdsSdk? _sdk;
        private IInterstitialAd? _interstitial;
        private IRewardedAd? _rewarded;
        private IAppOpenAd? _appOpen;
        private readonly AdRequest _request = new AdRequest.Builder().Build();
        private INativeAd? _native;
        private float _placedFor = -1f;

        /// <summary>The highest the card's top edge goes, and the lower row of buttons' centre, as built.</summary>
        private const float CardTop = 470f;
        private const float LowerRow = -360f;

        public void Update()
        {
            var h = UiSystem.Of(Runtime).CanvasHeight;
            if (h == _placedFor)
            {
                return;
            }
            _placedFor = h;
            // The card ends well under the title, which keeps to the canvas's top edge; the buttons
            // stand over the banner's strip.
            var top = MathF.Min(CardTop, h / 2f - 130f);
            var lower = MathF.Max(LowerRow, -h / 2f + Layout.BannerStripHeight + Layout.Gutter + 55f);
            var tight = lower > LowerRow;
            var upper = lower + (tight ? 100f : 110f);
            var statusY = upper + (tight ? 70f : 100f);
            var bottom = statusY + (tight ? 30f : 60f);
            for (var i = 0; i < rows.Length; i++)
            {
                var p = rows[i].LocalPosition;
                rows[i].LocalPosition = new System.Numerics.Vector3(p.X, i < 2 ? upper : lower, 0f);
            }
            var s = status.Transform.LocalPosition;
            status.Transform.LocalPosition = new System.Numerics.Vector3(s.X, statusY, 0f);
            var rect = card.SceneObject.RectTransform;
            rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, top - bottom);
            card.LocalPosition = new System.Numerics.Vector3(0f, (top + bottom) / 2f, 0f);
            if (_native != null)
            {
                Lay(_native);
            }
        }

        protected override void Start()
        {
            _sdk = Runtime.GetService<IAdsSdk>();
            if (_sdk == null)
            {
                status.Value = "No advertising SDK is registered.";
                return;
            }
            LoadInterstitial();
            LoadRewarded();
            LoadAppOpen();
            LoadNative();
            _sdk.CreateBanner("qb-house-banner-1", AdSize.SmartBanner, AdPosition.Bottom).LoadAd(_request);
        }

        private void Say(string s) => Runtime.Dispatcher.Post(() => status.Value = s);

        private void LoadInterstitial()
        {
            var ad = _sdk!.CreateInterstitial("qb-house-interstitial-1");
            ad.OnAdLoaded += () => Say("Interstitial loaded.");
            ad.OnAdFailedToLoad += e => Say("Interstitial: " + e);
            ad.OnAdFailedToShow += e => Say("Interstitial: " + e);
            ad.OnAdClosed += () => Runtime.Dispatcher.Post(LoadInterstitial);
            ad.LoadAd(_request);
            _interstitial = ad;
        }

        private void LoadRewarded()
        {
            var ad = _sdk!.CreateRewarded("qb-house-rewarded-1");
            ad.OnAdLoaded += () => Say("Rewarded loaded.");
            ad.OnAdFailedToLoad += e => Say("Rewarded: " + e);
            ad.OnUserEarnedReward += r => Say("Reward earned: " + r.Type);
            ad.OnAdClosed += () => Runtime.Dispatcher.Post(LoadRewarded);
            ad.LoadAd(_request);
            _rewarded = ad;
        }

        private void LoadAppOpen() =>
            _sdk!.LoadAppOpen("qb-house-appopen-1", ScreenOrientation.Portrait, _request, (ad, e) => Runtime.Dispatcher.Post(() =>
            {
                _appOpen = ad;
                status.Value = ad != null ? "App-open loaded." : "App-open: " + e;
                if (ad != null)
                {
                    ad.OnAdDidDismissFullScreenContent += () => Runtime.Dispatcher.Post(LoadAppOpen);
                }
            }));

        public void LoadNative()
        {
            if (_sdk == null)
            {
                return;
            }
            var loader = _sdk.CreateNativeLoader("qb-house-native-1");
            loader.OnNativeAdLoaded += ad => Runtime.Dispatcher.Post(() => Lay(ad));
            loader.OnAdFailedToLoad += e => Say("Native: " + e);
            loader.LoadAd(_request);
        }

        /// <summary>Lays a native ad out the way the exit window does: image, choices logo, headline, call to action.</summary>
        private void Lay(INativeAd ad)
        {
            _native = ad;
            for (var i = card.ChildCount - 1; i >= 0; i--)
            {
                Runtime.Destroy(card.GetChild(i).SceneObject);
            }
            // The badge and the picture hang from the card's top edge, the headline and the button
            // stand on its bottom edge; the picture takes what room is left between.
            var half = card.SceneObject.RectTransform.SizeDelta.Y / 2f;
            AdWidgets.Badge(card, -270f, half - 40f);
            var images = ad.GetImageTextures();
            if (images.Count > 0)
            {
                var ratio = images[0].Width / (float)images[0].Height;
                var height = MathF.Min(580f / ratio, 2f * half - 68f - 165f);
                var image = Widgets.Rect("BodyImage", card, height * ratio, height, 0f, half - 68f - height / 2f);
                Widgets.Shape(image, Color.White, 18f, images[0].Path);
                ad.RegisterImageGameObjects([image]);
            }
            if (ad.GetAdChoicesLogoTexture() is { } logo)
            {
                var choices = Widgets.Rect("AdChoices", card, 40f, 40f, 280f, half - 40f);
                Widgets.Shape(choices, Color.White, 0f, logo.Path);
                ad.RegisterAdChoicesLogoGameObject(choices);
            }
            var headline = AdWidgets.Ink(card, "Headline", ad.GetHeadlineText(), 580f, 50f, 0f, 140f - half, 32, TextAnchor.MiddleCenter, bold: true);
            ad.RegisterHeadlineTextGameObject(headline.SceneObject);
            var cta = AdWidgets.Button(card, "CallToAction", ad.GetCallToActionText(), 300f, 70f, 0f, 60f - half, 26, static () => { });
            ad.RegisterCallToActionGameObject(cta.SceneObject);
            status.Value = "Native loaded: " + ad.GetAdvertiserText();
        }

        public void ShowInterstitial() => _interstitial?.Show();

        public void ShowRewarded() => _rewarded?.Show();

        public void ShowAppOpen() => _appOpen?.Show();
    }
}
