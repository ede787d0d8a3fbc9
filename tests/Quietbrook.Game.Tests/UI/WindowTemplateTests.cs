/*
 * Checks the game's window templates by opening them through the popUp of a headless WindowWorld
 * and reading the objects that come up. A theory puts the windows of one table through the same
 * checks of class, dimming image, buttons and text room, and a separate test fixes the order of
 * the lose window's captions. The checks measure captions against their boxes, so a longer text or
 * a smaller button can fail them.
 */
using Quietbrook.Game.Scenes;
using Quietbrook.Game.UI;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.UI;

public sealed class WindowTemplateTests
{
    private readonly WindowWorld _world = new();

    /// <summary>
    /// Window name, component class and number of active buttons. A button that is built but
    /// switched off is not counted: the lose window has captions for four buttons, yet its row says
    /// 3.
    /// </summary>
    public static TheoryData<string, Type, int> Windows => new()
    {
        { FactoryPanel.START_LEVEL_PANEL, typeof(StartLevelPanel), 1 },
        { FactoryPanel.WIN_LEVEL_PANEL, typeof(WinLevelPanel), 2 },
        { FactoryPanel.LOOSE_LEVEL, typeof(LooseLevelPanel), 3 },
        { FactoryPanel.NO_LEVELS, typeof(NoMoreLevels), 4 },
        { FactoryPanel.PAST_CONVERSATIONS, typeof(PastConversations), 6 },
        { FactoryPanel.PopUpText, typeof(PopUpText), 0 },
        { FactoryPanel.LOADER, typeof(Loader), 0 },
        { FactoryPanel.REVIEW, typeof(ReviewWindow), 1 },
        { FactoryPanel.SUPPORT, typeof(SupportWindow), 2 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_window_has_its_dimming_image_canvas_group_and_large_bound_buttons(string name, Type type, int buttons)
    {
        var w = _world.popUp.ShowOnly(name, false, null, ["Ads are temporarily unavailable"]);
        // The opening has to finish first, as the alpha of 1 asserted below is the value at its
        // end.
        _world.Run(0.6);

        Assert.IsType(type, w);
        Assert.Equal(name, w.Name);
        Assert.Same(w.SceneObject.GetComponent<CanvasGroup>(), w.canvasGroup);
        Assert.Equal(1f, w.canvasGroup!.Alpha);
        Assert.NotNull(w.fade);
        Assert.True(w.fade.RaycastTarget);
        Assert.Equal(new System.Numerics.Vector2(CanvasSize.Width, CanvasSize.Height), w.fade.RectTransform.SizeDelta);

        var found = new List<ButtonSound>();
        w.SceneObject.GetComponentsInChildren(found);
        Assert.Equal(buttons, found.Count);
        foreach (var b in found)
        {
            // With no binding a press would do nothing, and with two it would act twice.
            Assert.Equal(1, b.m_OnClick.BindingCount);
            var size = b.SceneObject.RectTransform.SizeDelta;
            Assert.True(size.X >= 300f && size.Y >= 96f, $"{b.Name} is {size}");
            var caption = b.SceneObject.GetComponentInChildren<Text>()!;
            Assert.True(caption.FontSize >= 34);
            // The caption's wrapped lines fit inside the button.
            Assert.True(caption.PreferredHeight <= size.Y, $"{caption.Value} needs {caption.PreferredHeight}");
        }
        if (buttons > 0)
        {
            Assert.NotNull(w.mainButton);
            // The main button has to come first in hierarchy order.
            Assert.Same(found[0].SceneObject, w.mainButton.SceneObject);
        }

        // The panel's column holds every line of its texts.
        var panel = w.Transform.Find("Panel")!.SceneObject.RectTransform;
        var texts = new List<Text>();
        panel.SceneObject.GetComponentsInChildren(texts);
        // Half a unit of slack keeps rounding in the text measurement from failing a column that
        // fits.
        Assert.All(texts, t => Assert.True(t.PreferredHeight <= t.RectTransform.SizeDelta.Y + 0.5f, t.Value));
        Assert.True(panel.SizeDelta.Y < CanvasSize.Height - 200f);
    }

    [Fact]
    public void The_lose_window_offers_the_video_first_the_review_second_and_the_fresh_start_after_it()
    {
        var w = (LooseLevelPanel)_world.popUp.show(FactoryPanel.LOOSE_LEVEL, false, null, []);
        var captions = new List<Text>();
        // Inactive texts are included, or the support caption would be missing from the list.
        w.SceneObject.GetComponentsInChildren(captions, includeInactive: true);

        // "Need support?" is there for a level with a content note only.
        Assert.Equal(
            [WindowTemplates.LooseTitle, WindowTemplates.LooseText, "Watch an ad to retry", "Review", "Start over", "Need support?"],
            captions.Select(t => t.Value));
        Assert.Same(w.buttonContinue, w.mainButton!.SceneObject);
    }
}
