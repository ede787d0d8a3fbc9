using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.Services.Ads;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.UI;

/// <summary>
/// The layer above every window where the house network's ads are drawn: it builds the full-screen
/// ads and the banner from the creatives the network hands over, moves the network's clock once a
/// frame, closes an ad on the back key where its close button shows, and toggles the inspector on F3.
/// It lives on the persistent root, so ads show in every scene.
/// </summary>
public sealed class AdLayer : Component, IAdPresenter, IUpdatable
{
    /// <summary>The layer's object name.</summary>
    public const string ObjectName = "AdLayer";

    private FullScreenAdView? _full;
    private BannerAdView? _banner;
    private AdInspector? _inspector;
    private InputState? _input;
    private Transform _bannerSlot = null!;
    private Transform _fullSlot = null!;
    private Transform _inspectorSlot = null!;
    private TextScale _colours = null!;

    /// <summary>The network it draws for, or null when the SDK is another.</summary>
    public HouseAdNetwork? network { get; private set; }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public FullScreenPresentation? fullScreen => _full?.presentation;

    /// <summary>The banner on screen, or null.</summary>
    public BannerPresentation? banner => _banner?.banner;

    /// <summary>True while a full-screen ad covers the game: nothing below may take input.</summary>
    public bool blocksInput => _full != null;

    /// <summary>The full-screen ad's close button (or the app-open ad's continue button) while it shows, else null.</summary>
    public UI.ButtonSound? closeButton => _full != null && _full.closeShowing ? _full.closeButton : null;

    /// <summary>The close-early question's buttons while it asks, else null.</summary>
    public UI.ButtonSound? confirmCloseButton => _full is { confirming: true } ? _full.confirmCloseButton : null;

    public UI.ButtonSound? keepWatchingButton => _full is { confirming: true } ? _full.keepWatchingButton : null;

    /// <summary>
    /// The keyboard's scope while a full-screen ad covers the game: the question's two buttons while
    /// it asks, else the close (or continue) button where it shows and the call to action. The key
    /// object changes when the question opens or closes; <paramref name="start"/> is the safe button.
    /// </summary>
    public object? FocusScope(List<UI.ButtonSound> into, out UI.ButtonSound? start)
    {
        into.Clear();
        start = null;
        if (_full == null)
        {
            return null;
        }
        if (_full.confirming)
        {
            into.Add(_full.keepWatchingButton!);
            into.Add(_full.confirmCloseButton!);
            start = _full.keepWatchingButton;
            return _full.confirmScope;
        }
        if (_full.closeShowing)
        {
            into.Add(_full.closeButton);
            start = _full.closeButton;
        }
        into.Add(_full.ctaButton);
        return _full;
    }

    /// <summary>The banner as a button, or null.</summary>
    public UI.ButtonSound? bannerButton => _banner?.button;

    /// <summary>Seconds the full-screen ad has been watched.</summary>
    public double watched => _full?.Watched(Runtime.Time.UnscaledTimeAsDouble) ?? 0;

    /// <summary>True while the inspector shows.</summary>
    public bool inspectorVisible => _inspector?.visible == true;

    /// <summary>The inspector's text.</summary>
    public string inspectorText => _inspector?.text ?? "";

    /// <summary>The texts its high contrast keeps in step (for tests).</summary>
    internal int trackedTexts => _colours.tracked;

    /// <summary>The layer of a runtime, or null.</summary>
    public static AdLayer? Of(Runtime runtime) => runtime.GetService<AdLayer>();

    /// <summary>True while a full-screen ad covers the game in this runtime.</summary>
    public static bool BlocksInput(Runtime runtime) => Of(runtime)?.blocksInput == true;

    /// <summary>Builds the layer as a persistent root of its own, drawn over every scene.</summary>
    public static AdLayer Compose(Runtime runtime)
    {
        var existing = Of(runtime);
        if (existing != null && existing != (Component?)null)
        {
            return existing;
        }
        var o = new SceneObject(ObjectName, runtime.Scenes.Persistent, rect: true);
        o.RectTransform.SizeDelta = new System.Numerics.Vector2(CanvasSize.Width, CanvasSize.Height);
        // The whole canvas, a wide one too: a full-screen ad covers the cards beside the conversation.
        RectAnchor.Fill(o);
        return o.AddComponent<AdLayer>(l => runtime.SetService(l));
    }

    protected override void Awake()
    {
        // Fixed slots keep the drawing order: the banner, over it a full-screen ad, over all the inspector.
        _bannerSlot = Slot("BannerSlot");
        _fullSlot = Slot("FullScreenSlot");
        _inspectorSlot = Slot("InspectorSlot");
        // The ads follow the player's high contrast as the game's windows do; their sizes stay as built.
        _colours = SceneObject.AddComponent<TextScale>(t => t.sizes = false);
        Bind();
    }

    // The network may be registered after the layer is made; once bound, this costs nothing.
    private void Bind()
    {
        if (network == null && Runtime.GetService<IAdsSdk>() is HouseAdNetwork house)
        {
            network = house;
            house.Presenter = this;
        }
    }

    public void Update()
    {
        var now = Runtime.Time.UnscaledTimeAsDouble;
        if (network == null)
        {
            Bind();
        }
        network?.Tick();
        if (_full != null && _full.presentation.Closed)
        {
            _full.Destroy(Runtime);
            _full = null;
        }
        _full?.Step(now);
        _input ??= Runtime.GetService<InputState>();
        if (_input != null)
        {
            if (_full != null && _input.GetKeyDown(Key.Escape))
            {
                _full.Back(now);
            }
            if (_input.GetKeyDown(Key.F3))
            {
                if (_inspector == null)
                {
                    _inspector = new AdInspector(_inspectorSlot);
                    _colours.Apply();
                }
                _inspector.Toggle(now, network);
            }
        }
        _inspector?.Step(now, network);
        if (_full != null || _inspector?.visible == true)
        {
            // Countdowns and the inspector's figures change with the clock alone.
            Runtime.RequestFrame();
        }
    }

    private Transform Slot(string name)
    {
        var o = new SceneObject(name, Transform);
        o.RectTransform.SizeDelta = new System.Numerics.Vector2(CanvasSize.Width, CanvasSize.Height);
        RectAnchor.Fill(o);
        return o.Transform;
    }

    /// <inheritdoc/>
    public void Present(FullScreenPresentation presentation)
    {
        _full?.Destroy(Runtime);
        _full = new FullScreenAdView(_fullSlot, presentation, Runtime.Time.UnscaledTimeAsDouble);
        _colours.Apply();
        Runtime.RequestFrame();
    }

    /// <inheritdoc/>
    public void ShowBanner(BannerPresentation banner)
    {
        _banner?.Destroy(Runtime);
        _banner = new BannerAdView(_bannerSlot, banner);
        _colours.Apply();
    }

    /// <inheritdoc/>
    public void RemoveBanner(BannerPresentation banner)
    {
        if (_banner != null && ReferenceEquals(_banner.banner, banner))
        {
            _banner.Destroy(Runtime);
            _banner = null;
        }
    }
}
