/*
 * Opens the exit window with the back key and follows it through its native ad, its two answers
 * and its closing. The scripted SDK leaves the end of each load to the test: an entry of
 * nativeLoaders is filled or failed, and the next host step carries the result on. LoadNative
 * finishes a load before the window opens, while a test of a waiting window calls OpenExit first
 * and fills the loader afterwards. Each ad lists the views registered with it, which shows whether
 * a window took it.
 */
using Quietbrook.Game.Ads;
using Quietbrook.Game.Scenes;
using Quietbrook.Game.Tests.Ads;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.Services.Ads;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.UI;

/// <summary>The back key and the exit window with its native ad, on a scripted ad SDK.</summary>
public sealed class ExitWindowTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no window, load or setting
    /// carries over.
    /// </summary>
    private readonly WindowWorld _world = new();
    private readonly ScriptedAdsSdk _sdk = new() { onWorker = false };

    /// <summary>
    /// The SDK is in place before a test body runs, so the loads a test causes reach the script.
    /// </summary>
    public ExitWindowTests() => _world.runtime.SetService<IAdsSdk>(_sdk);

    private void Back()
    {
        _world.runtime.GetService<InputState>()!.SimulateKey(Key.Escape);
        _world.host.Step();
    }

    /// <summary>
    /// Destroyed windows are left out, so one that is still listed does not count as open.
    /// </summary>
    private List<ExitWindow> ExitWindows() => _world.Windows().OfType<ExitWindow>().Where(w => !w.SceneObject.Destroyed).ToList();

    /// <summary>
    /// The first step lets the request reach the SDK, whose newest loader is then filled. Only
    /// images and choicesLogo are taken from the ad passed in, and they are set before the second
    /// step hands the load on. The ad returned is the SDK's own, the one whose registered list
    /// fills up.
    /// </summary>
    private ScriptedAdsSdk.NativeAd LoadNative(ScriptedAdsSdk.NativeAd? ad = null)
    {
        _world.gm.adManager.LoadNativeAd();
        _world.host.Step();
        var loaded = _sdk.nativeLoaders[^1].Fill();
        if (ad != null)
        {
            loaded.images = ad.images;
            loaded.choicesLogo = ad.choicesLogo;
        }
        _world.host.Step();
        return loaded;
    }

    /// <summary>
    /// The window must exist by the end of the key's frame; the 0.6 s after that lets it finish
    /// opening before a test acts on it.
    /// </summary>
    private ExitWindow OpenExit()
    {
        Back();
        var w = Assert.Single(ExitWindows());
        _world.Run(0.6);
        return w;
    }

    /// <summary>
    /// Reads the view's own switch only; a hidden parent does not matter.
    /// </summary>
    private static bool Shown(Component c) => c.SceneObject.ActiveSelf;

    [Fact]
    public void The_back_key_opens_one_exit_window_on_top_however_often_pressed_and_another_after_it_closed()
    {
        var first = OpenExit();
        Back();
        Back();
        Assert.Single(ExitWindows());
        Assert.True(first.showOnly);

        StartupWorld.Click(first, "ExitNo");
        _world.Run(0.6);
        Assert.Empty(ExitWindows());
        // With the window gone and this reference cleared, the next back key builds a new window,
        // as NotSame checks below.
        Assert.Null(_world.gm._popUpShow);

        Back();
        Assert.NotSame(first, Assert.Single(ExitWindows()));
    }

    [Fact]
    public void A_loaded_ad_fills_the_window_at_once_at_the_shape_of_its_first_image_without_a_new_load()
    {
        var ad = LoadNative();
        // Counted after the ad has loaded, so an equal count later means that opening the window
        // used that ad and asked for no other.
        var loads = _sdk.nativeLoaders.Count;

        var w = OpenExit();

        Assert.Equal(loads, _sdk.nativeLoaders.Count);
        Assert.True(Shown(w._bodyImage!) && Shown(w._headlineText!) && Shown(w._callActionText!) && Shown(w._adChoices!));
        Assert.Equal("Quietbrook Journal", w._headlineText!.Value);
        Assert.Equal("Install", w._callActionText!.Value);
        Assert.Equal("textures/ads/journal.png", w._bodyImage!.Texture);
        // 1200 / 627 is about 1.9139, within 0.001 of the expected ratio. The view keeps its
        // width, and its height is that width divided by the ratio.
        Assert.Equal(1.914f, w._bodyImageFitter!.AspectRatio, 0.001f);
        Assert.Equal(WindowTemplates.AdImageWidth / (1200f / 627f), w._bodyImage.SceneObject.RectTransform.SizeDelta.Y, 0.01f);
        // The whole list is compared, so the order counts and a view registered twice would fail.
        Assert.Equal(["images:1", "choices:AdChoices", "headline:AdHeadline", "cta:AdCallToAction"], ad.registered);
    }

    [Fact]
    public void With_nothing_loaded_the_views_wait_hidden_and_fill_when_the_ad_arrives()
    {
        var w = OpenExit();
        Assert.False(Shown(w._bodyImage!) || Shown(w._headlineText!) || Shown(w._callActionText!) || Shown(w._adChoices!));
        // No load was started by the test, so this single loader is the one the open window waits
        // on.
        var loader = Assert.Single(_sdk.nativeLoaders);

        loader.Fill("Evening Walks");
        _world.host.Step();

        Assert.True(Shown(w._headlineText!));
        Assert.Equal("Evening Walks", w._headlineText!.Value);
    }

    [Fact]
    public void A_window_once_filled_stops_waiting_and_a_later_native_ad_does_not_swap_under_the_player()
    {
        var w = OpenExit();
        _sdk.nativeLoaders[0].Fill("Evening Walks");
        _world.host.Step();
        Assert.Equal("Evening Walks", w._headlineText!.Value);

        // The next native load (the controller keeps one loaded) ends while the window is still open.
        var later = LoadNative();

        Assert.Equal("Evening Walks", w._headlineText!.Value);
        Assert.Empty(later.registered);
        Assert.Single(ExitWindows());
    }

    [Fact]
    public void A_window_that_began_to_close_while_waiting_is_not_reached_by_the_ad_that_comes_later()
    {
        var w = OpenExit();
        StartupWorld.Click(w, "ExitNo");
        // One frame is far short of the 0.6 s a close is given elsewhere, so the ad arrives while
        // the window is still closing.
        _world.host.Step();

        var ad = _sdk.nativeLoaders[0].Fill();
        _world.host.Step();

        Assert.Empty(ad.registered);
        Assert.False(Shown(w._headlineText!));
    }

    [Fact]
    public void A_waiting_window_that_goes_with_its_scene_is_not_reached_by_the_ad_either()
    {
        // An error in a late callback might be logged and not thrown, so the log is captured from
        // before the window opens and searched for "failed".
        using var log = Log.Capture();
        var w = OpenExit();
        _world.runtime.Scenes.LoadSceneAsync("Empty");
        _world.host.Step();

        var ad = _sdk.nativeLoaders[0].Fill();
        _world.host.Step();

        Assert.True(w.SceneObject.Destroyed);
        Assert.Empty(ad.registered);
        Assert.DoesNotContain(log.Lines, l => l.Contains("failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_load_leaves_a_plain_question()
    {
        var w = OpenExit();

        _sdk.nativeLoaders[0].Fail(3);
        _world.host.Step();

        Assert.False(Shown(w._bodyImage!) || Shown(w._headlineText!));
        // The answer button stays usable when no ad comes.
        Assert.True(w.Transform.Find("ExitYes")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_ad_without_images_or_logo_keeps_its_image_view_empty_and_the_logo_hidden()
    {
        // The "x" never reaches the window, since LoadNative copies only the images and the logo.
        var ad = LoadNative(new ScriptedAdsSdk.NativeAd("x") { images = [], choicesLogo = null });

        var w = OpenExit();

        Assert.True(Shown(w._bodyImage!));
        Assert.Null(w._bodyImage!.Texture);
        Assert.False(Shown(w._adChoices!));
        // Without images there is no "images" entry, yet the choices view is registered even while
        // hidden.
        Assert.Equal(["choices:AdChoices", "headline:AdHeadline", "cta:AdCallToAction"], ad.registered);
    }

    [Fact]
    public void Once_the_window_has_closed_a_fresh_native_ad_loads_for_the_next_one()
    {
        LoadNative();
        var w = OpenExit();
        // Taken while the window is open, so the one extra loader belongs to its closing. That
        // load is not filled, hence isNativeAdLoad is false.
        var loads = _sdk.nativeLoaders.Count;

        StartupWorld.Click(w, "ExitNo");
        _world.Run(0.6);

        Assert.Equal(loads + 1, _sdk.nativeLoaders.Count);
        Assert.False(_world.gm.adManager.AdNative.isNativeAdLoad);
    }

    /// <summary>
    /// After ExitYes, onHide has fired by the time the click returns; after ExitNo it fires only
    /// once the close has played. Either way it fires once, and the second press, 0.1 s later,
    /// changes neither that nor whether the app quits.
    /// </summary>
    [Theory]
    [InlineData("ExitYes", "ExitNo", true)]
    [InlineData("ExitNo", "ExitYes", false)]
    [InlineData("ExitYes", "ExitYes", true)]
    public void Only_the_first_press_counts_and_leaving_closes_at_once_and_quits(string first, string second, bool quits)
    {
        var w = OpenExit();
        var hidden = 0;
        w.onHide += () => hidden++;
        // Looked up while the window is still open. Its event is later invoked directly, with no
        // pointer press or animation in between.
        var later = w.Transform.Find(second)!.SceneObject.GetComponent<ButtonSound>()!;

        StartupWorld.Click(w, first);
        Assert.Equal(quits ? 1 : 0, hidden);
        _world.Run(0.1);
        later.m_OnClick.Invoke();
        _world.Run(0.6);

        Assert.Equal(quits, _world.app.QuitRequested);
        Assert.Equal(1, hidden);
    }

    [Fact]
    public void The_back_key_is_left_to_a_full_screen_ad_on_screen()
    {
        // The delegate captures the variable, so setting it to false below ends the ad for the
        // game as well.
        var showing = true;
        _world.gm.isFullScreenAdShowing = () => showing;

        Back();
        Assert.Empty(ExitWindows());

        showing = false;
        Back();
        Assert.Single(ExitWindows());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_high_contrast_the_native_ad_reads_in_black_or_white_at_7_to_1_and_turns_back_when_it_is_off(bool switchedWhileShowing)
    {
        var settings = Game.Core.ComfortSettings.Of(_world.runtime);
        // The two cases reach high contrast from both sides: set before the window is built, or
        // switched on while it shows.
        settings.highContrast = !switchedWhileShowing;
        LoadNative();
        var w = OpenExit();
        var texts = new[] { w._headlineText!, w._callActionText!, w._adBadge!.SceneObject.GetComponentInChildren<Text>()! };
        // These are the normal colours only in the switched case; in the other the window was
        // built in high contrast, so they are compared in the switched case alone.
        var built = texts.Select(t => t.Color).ToList();
        if (switchedWhileShowing)
        {
            settings.highContrast = true;
            _world.host.Step();
        }

        foreach (var t in texts)
        {
            var c = t.Color;
            Assert.True((c.R, c.G, c.B) is (0f, 0f, 0f) or (1f, 1f, 1f), $"'{t.Value}' is {c.ToHex()}");
            var ratio = Contrast.Ratio(c, Behind(t));
            Assert.True(ratio >= Contrast.High, $"'{t.Value}' has {ratio:F2}:1");
        }
        if (switchedWhileShowing)
        {
            settings.highContrast = false;
            _world.host.Step();
            Assert.Equal(built, texts.Select(t => t.Color).ToList());
        }
    }

    // The nearest opaque untextured shape at or above a text.
    private static Color Behind(Text text)
    {
        // Textured images are passed over because their tint is not the colour seen. An alpha
        // above 0.9 counts as opaque, and the colour is returned without blending.
        for (var t = text.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Image>() is { } image && image.Texture == null && image.Color.A > 0.9f)
            {
                return image.Color;
            }
        }
        // A text with nothing behind it fails the test here instead of being measured against an
        // invented colour.
        throw new InvalidOperationException($"Nothing is drawn behind '{text.Value}'.");
    }
}
