/*
 * Checks that the player's comfort settings last from one run to the next and that the game's
 * scenes obey them. The storage tests build a new Runtime over the same preferences file for each
 * "run", so a value can reach the second ComfortSettings through that file alone. The scene tests
 * drive a SceneWorld frame by frame: they change a setting directly or through an options row, let
 * frames pass, then measure labels, text heights, button scales and tweens. Frames have to run
 * between a change and its measurement, since layout and animation are read as they stand at that
 * moment.
 */
using Quietbrook.Game.Core;
using Quietbrook.Game.Gameplay;
using Quietbrook.Game.Scenes;
using Quietbrook.Game.Tests.Gameplay;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;
using Quietbrook.Platform.Tweening;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.Core;

public class ComfortSettingsTests
{
    /// <summary>
    /// Stands for one start of the game: a new runtime and host whose Preferences are opened on the
    /// given file. Calling it twice with one path plays two runs in a row. The path needs a folder
    /// part, because that folder is handed to the host as well.
    /// </summary>
    private static Runtime WithPrefs(string path)
    {
        var runtime = new Runtime();
        runtime.SetService(new AppHost(Path.GetDirectoryName(path)!, new TextResources(TestGame.ShippedResources), new Preferences(path), PlatformId.LinuxDesktop));
        return runtime;
    }

    [Theory]
    [InlineData(TextSize.Normal, false)]
    [InlineData(TextSize.Large, true)]
    [InlineData(TextSize.Larger, false)]
    public void BothSettingsAreKeptInThePreferencesForTheNextRun(TextSize size, bool reduced)
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.path, "prefs.json");
        var first = ComfortSettings.Of(WithPrefs(path));
        // The opposite value goes in first, so the later assignment is a real change. With reduced
        // = false the setter sees true and then false, and the value asserted below cannot be just
        // an untouched default.
        first.reducedMotion = !reduced;
        first.textSize = size;
        first.reducedMotion = reduced;

        var next = ComfortSettings.Of(WithPrefs(path));

        Assert.Equal(size, next.textSize);
        Assert.Equal(reduced, next.reducedMotion);
    }

    [Theory]
    [InlineData(TextSize.Largest, LineSpacing.Normal)]
    [InlineData(TextSize.Normal, LineSpacing.Wide)]
    [InlineData(TextSize.Larger, LineSpacing.Wider)]
    public void TheTextSizeAndTheLineSpacingAreKeptAndHonouredAtTheNextStart(TextSize size, LineSpacing spacing)
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.path, "prefs.json");
        var first = ComfortSettings.Of(WithPrefs(path));
        // Starts from a spacing other than the wanted one, so the last assignment has something to
        // change: Normal is reached from Wider, Wide and Wider from Normal.
        first.lineSpacing = spacing == LineSpacing.Normal ? LineSpacing.Wider : LineSpacing.Normal;
        first.textSize = size;
        first.lineSpacing = spacing;

        var next = ComfortSettings.Of(WithPrefs(path));

        Assert.Equal(size, next.textSize);
        Assert.Equal(spacing, next.lineSpacing);
        // Looks into the file itself, because the number stored for a spacing is what a later run
        // reads: renumbering the enum would change the meaning of files already saved.
        Assert.Contains($"\"{ComfortSettings.PrefLineSpacing}\": {(int)spacing}", File.ReadAllText(path), StringComparison.Ordinal);
    }

    /// <summary>
    /// 0 and 1 are the known fonts; -1 and 2 are the nearest values outside them and must fall back
    /// to Standard.
    /// </summary>
    [Theory]
    [InlineData(-1, FontChoice.Standard)]
    [InlineData(0, FontChoice.Standard)]
    [InlineData(1, FontChoice.Legible)]
    [InlineData(2, FontChoice.Standard)]
    public void TheFontIsReadFromThePreferencesAtStartAndAnUnknownOneIsTheGamesOwn(int stored, FontChoice read)
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.path, "prefs.json");
        // Written past ComfortSettings as a bare number, since a value outside the enum is the
        // case under test.
        new Preferences(path).SetInt(ComfortSettings.PrefFont, stored);

        Assert.Equal(read, ComfortSettings.Of(WithPrefs(path)).font);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HighContrastIsKeptForTheNextStartAndTheOptionsRowSaysIt(bool on)
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.path, "prefs.json");
        var first = ComfortSettings.Of(WithPrefs(path));
        first.highContrast = !on;
        first.highContrast = on;

        Assert.Equal(on, ComfortSettings.Of(WithPrefs(path)).highContrast);

        // The second half uses a world with preferences of its own, so the value kept above plays
        // no part and the row starts at off.
        using var w = new SceneWorld();
        w.Step();
        Assert.Equal("High contrast: off", w.topPanel.contrastLabel!.Value);
        w.topPanel.onClickHighContrast();
        Assert.Equal("High contrast: on", w.topPanel.contrastLabel.Value);
        Assert.Equal(1, w.app.Prefs.GetInt(ComfortSettings.PrefHighContrast));
    }

    [Fact]
    public void TheFontRowSwitchesTheFaceAndKeepsIt()
    {
        using var w = new SceneWorld();
        var label = w.topPanel.fontLabel!;
        var settings = ComfortSettings.Of(w.runtime);
        w.Step();
        Assert.Equal("Font: Open Sans", label.Value);

        // Two clicks go there and back: Standard to Legible stores 1, Legible to Standard stores
        // 0. Label, setting and stored number are compared after the first click, so none of them
        // can lag behind the others.
        w.topPanel.onClickFont();
        Assert.Equal("Font: Atkinson Hyperlegible", label.Value);
        Assert.Equal(FontChoice.Legible, settings.font);
        Assert.Equal(1, w.app.Prefs.GetInt(ComfortSettings.PrefFont));
        w.topPanel.onClickFont();
        Assert.Equal("Font: Open Sans", label.Value);
        Assert.Equal(0, w.app.Prefs.GetInt(ComfortSettings.PrefFont));
    }

    /// <summary>
    /// The three spacings take 0 to 2, so -1 and 3 are the first values beyond either end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void ALineSpacingOutOfRangeInThePreferencesReadsAsNormal(int stored)
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.path, "prefs.json");
        new Preferences(path).SetInt(ComfortSettings.PrefLineSpacing, stored);

        Assert.Equal(LineSpacing.Normal, ComfortSettings.Of(WithPrefs(path)).lineSpacing);
    }

    /// <summary>
    /// GetComponentsInChildren fills the list it is given, so a new one is made per call and
    /// results of two searches never mix.
    /// </summary>
    private static List<Text> TextsOf(SceneObject o)
    {
        var texts = new List<Text>();
        o.GetComponentsInChildren(texts);
        return texts;
    }

    [Fact]
    public void TheLineSpacingRowGoesRoundItsStepsAndEveryTextFollows()
    {
        using var w = new SceneWorld();
        var start = w.WaitForWindow(FactoryPanel.START_LEVEL_PANEL);
        var label = w.topPanel.lineSpacingLabel!;
        var seen = new List<string>();
        var body = TextsOf(start.SceneObject).First(t => t.SceneObject.Name == "Text");
        // Taken before the first click, at normal spacing, as the base for the growth check
        // further down.
        var bodyHeight = body.PreferredHeight;

        // Three clicks are one full round, and the frame after each lets the click take effect
        // before the label is read.
        for (var i = 0; i < 3; i++)
        {
            w.topPanel.onClickLineSpacing();
            w.Step();
            seen.Add(label.Value);
        }

        Assert.Equal(["Line spacing: wide", "Line spacing: wider", "Line spacing: normal"], seen);
        // The round ended on normal, so two more clicks pass wide and stop at wider, the step with
        // the largest effect.
        w.topPanel.onClickLineSpacing();
        w.topPanel.onClickLineSpacing();
        w.Step();
        var factor = ComfortSettings.Of(w.runtime).lineFactor;
        Assert.True(factor > 1.4f, $"wider is only {factor}");
        // The last argument is a number of decimal places, so the factors must agree to three
        // decimals.
        Assert.Equal(factor, body.LineSpacing, 3);
        // The property alone could change without the layout following, so the measured height
        // must grow by more than 1.4 times too.
        Assert.True(body.PreferredHeight > bodyHeight * 1.4f, "the window's text did not spread its lines");
        var keys = TextsOf(w.runtime.Find("Options")!).Single(t => t.Value == MainScene.KeyList);
        Assert.Equal(factor, keys.LineSpacing, 3);

        // The level begins with the spacing already set, so this part covers texts that appear
        // after the change, where the checks above cover texts that were there before it.
        w.BeginLevel();
        w.RunUntil(() => w.hud.buttonsSettled, what: "the replies");
        var messages = new List<chatMessage>();
        w.chatPanel.content!.GetComponentsInChildren(messages);
        Assert.All(messages, m => Assert.Equal(factor, m.messageText!.LineSpacing, 3));
        // A caption has its own spacing of 1.05, which the setting multiplies and does not
        // replace: a factor of 1.5 would give 1.575.
        Assert.Equal(1.05f * factor, w.hud.trueAnswerText!.LineSpacing, 3);
        Assert.True(w.hud.trueAnswerText.PreferredHeight <= w.hud.trueAnswerText.RectTransform.SizeDelta.Y + 0.5f, "a reply's caption is clipped");
    }

    /// <summary>
    /// The four text sizes take 0 to 3, so -1 and 4 lie just outside the range.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void ATextSizeOutOfRangeInThePreferencesReadsAsNormal(int stored)
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.path, "prefs.json");
        new Preferences(path).SetInt(ComfortSettings.PrefTextSize, stored);

        Assert.Equal(TextSize.Normal, ComfortSettings.Of(WithPrefs(path)).textSize);
    }

    [Theory]
    [InlineData(TextSize.Normal)]
    [InlineData(TextSize.Large)]
    [InlineData(TextSize.Larger)]
    public void EachTextSizeReWrapsTheChatAndTheButtonsAndNothingClipsOrGoesUnderTheBanner(TextSize size)
    {
        using var w = new SceneWorld(TestGame.ShippedResources);
        w.BeginLevel();
        w.RunUntil(() => w.hud.buttonsSettled, what: "the answer buttons");
        var settings = ComfortSettings.Of(w.runtime);
        // Read before the size changes; afterwards there is no normal caption left to compare
        // with.
        var normalFont = w.hud.trueAnswerText!.FontSize;

        settings.textSize = size;
        w.Run(0.2);

        var scale = settings.textScale;
        var left = w.hud.buttonTrue!.SceneObject.RectTransform;
        var caption = w.hud.trueAnswerText!;
        var (_, bottom, _, height) = Edges(left);
        // The height grows with the square of the scale, as larger letters make both taller lines
        // and more of them in the same width. A scale of 1.2 gives 1.44 times AnswerHeight, and
        // the tolerance of 1 takes up the rounding.
        Assert.Equal(MathF.Round(MainScene.AnswerHeight * scale * scale), height, 1f);
        Assert.True(bottom >= Layout.ContentBottom - 0.01f, $"the buttons reach {bottom}, under the banner's strip");
        // A long reply may get a smaller font to fit, but a larger text size never reads smaller.
        Assert.True(caption.FontSize >= normalFont + (size == TextSize.Normal ? 0 : 3), $"the caption is {caption.FontSize}, at normal {normalFont}");
        Assert.True(caption.PreferredHeight <= caption.RectTransform.SizeDelta.Y + 0.5f, "the caption is clipped");

        var bar = w.Find<Image>("ProgressTrack").RectTransform;
        var barCaption = w.Find<Text>("BarCaption").RectTransform;
        Assert.Equal(settings.Scaled(Layout.SmallestText), w.Find<Text>("BarCaption").FontSize);
        var chatView = w.chatPanel.scrollRect!.SceneObject.RectTransform;
        // Checks the column from the bottom up: buttons, bar, bar caption, chat. Y grows upwards,
        // so bottom + height is an element's top, and each element is compared only with the one
        // below it, which is enough to keep the whole column apart.
        Assert.True(Edges(bar).bottom > bottom + height, "the bar is on the buttons");
        Assert.True(Edges(barCaption).bottom > Edges(bar).bottom + Edges(bar).height, "the caption is on the bar");
        Assert.True(Edges(chatView).bottom >= Edges(barCaption).bottom + Edges(barCaption).height, "the chat runs into the bar's caption");

        var messages = new List<chatMessage>();
        w.chatPanel.content!.GetComponentsInChildren(messages);
        Assert.NotEmpty(messages);
        foreach (var m in messages)
        {
            var text = m.messageText!;
            Assert.Equal(settings.Scaled(ChatBubbles.FontSize), text.FontSize);
            Assert.True(text.PreferredHeight <= text.RectTransform.SizeDelta.Y + 0.5f, $"'{text.Value}' is clipped");
            Assert.True(text.RectTransform.SizeDelta.X <= ChatBubbles.MaxCardWidth, "a bubble is wider than a card may be");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReducedMotionDropsTheSquashOfAPressButKeepsItsClick(bool reduced)
    {
        using var w = new SceneWorld();
        ComfortSettings.Of(w.runtime).reducedMotion = reduced;
        w.BeginLevel();
        w.RunUntil(() => w.hud.buttonsSettled, what: "the answer buttons");
        var button = w.hud.rightButton!;
        // Below zero means no answer yet. If the event never came, the difference asserted below
        // would be negative and outside its range.
        var answeredAt = -1.0;
        w.hud.OnTrueAnswer += () => answeredAt = w.now;
        var pressedAt = w.now;
        var furthest = 0f;

        Assert.True(ScreenPresses.TryPress(button));
        // Keeps the largest distance from scale 1 on either axis over all thirty frames, because
        // the squash is passing and a look at the last frame could miss it. A scale of 0.85 on one
        // axis counts as 0.15.
        for (var i = 0; i < 30; i++)
        {
            w.Step();
            var s = button.Transform.LocalScale;
            furthest = MathF.Max(furthest, MathF.Max(MathF.Abs(s.X - 1f), MathF.Abs(s.Y - 1f)));
        }

        // The same window holds for both cases: reduced motion takes away the movement but must
        // not make the answer come sooner or later.
        Assert.InRange(answeredAt - pressedAt, 0.28, 0.33);
        if (reduced)
        {
            Assert.Equal(0f, furthest);
        }
        else
        {
            Assert.True(furthest > 0.1f, $"the press squashed only {furthest}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReducedMotionStopsTheBarsPulseAndTheCamerasGlide(bool reduced)
    {
        using var w = new SceneWorld();
        ComfortSettings.Of(w.runtime).reducedMotion = reduced;
        w.BeginLevel();
        var camera = w.runtime.Find(MainScene.CameraName)!.Transform;
        // Read right after the level begins, with no frames run by the test in between. With
        // reduced motion the camera must already stand exactly at its play position; otherwise it
        // must still be on its way.
        Assert.Equal(reduced, camera.LocalPosition == MotionCamera.PlayPosition);

        w.Answer(right: false);
        w.Run(0.6);
        var bar = w.hud.progressBar!;
        // The pulse moves the fill between HalfWay and HalfWay + PulseFill, so this range fits any
        // moment of it as well as a bar at rest. The check on the running tween is what tells the
        // two cases apart.
        Assert.InRange(bar.FillAmount, UIManager.HalfWay - 1e-3f, UIManager.HalfWay + UIManager.PulseFill + 1e-3f);
        Assert.Equal(!reduced, w.runtime.Tweens.IsTweening(bar));
    }

    /// <summary>
    /// Gives a rect's lower left corner in canvas coordinates, so elements with different parents
    /// can be compared. Width and height are passed on as the rect's own, so sums such as bottom +
    /// height hold for elements that are not scaled or turned on their way to the canvas.
    /// </summary>
    private static (float left, float bottom, float width, float height) Edges(RectTransform rt)
    {
        var (x, y, width, height) = rt.LocalRect;
        var m = rt.LocalToCanvas();
        var corner = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(x, y), m);
        return (corner.X, corner.Y, width, height);
    }
}
