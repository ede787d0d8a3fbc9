using Quietbrook.Game.Content;
using Quietbrook.Game.Gameplay;
using Quietbrook.Game.Persistence;
using Quietbrook.Game.Tests.Gameplay;
using Quietbrook.Game.UI;

namespace Quietbrook.Game.Tests.UI;

/// <summary>The way to real help from the windows of a level that carries a content note.</summary>
public sealed class SupportButtonTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void The_start_window_offers_support_exactly_when_the_level_has_a_content_note(int level, bool offered)
    {
        using var w = new SceneWorld(TestGame.ShippedResources, level: level);

        var start = w.WaitForWindow(FactoryPanel.START_LEVEL_PANEL);

        Assert.Equal(offered, ScreenPresses.Buttons(start).Any(b => b.Name == "ButtonSupport"));
        Assert.Equal(offered, w.game.localization.findText($"{level}_note") != null);
    }

    // The win saves the next level before its window opens: the window still follows the level won.
    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]
    public void The_win_window_offers_support_when_the_level_just_won_has_a_content_note(int level, bool offered)
    {
        using var w = new SceneWorld(TestGame.ShippedResources, level: level,
            autoplay: new AutoPlay(AutoPlayMode.Right, maxLevels: 1));

        w.RunUntil(() => w.Top is { } t && t.Name == FactoryPanel.WIN_LEVEL_PANEL && ScreenPresses.IsOpen(t), seconds: 300, what: "the win");

        Assert.Equal(level + 1, w.game.userData.level);
        Assert.Equal(offered, ScreenPresses.Buttons(w.Top!).Any(b => b.Name == "ButtonSupport"));
    }

    [Fact]
    public void Support_opens_over_the_lose_window_and_its_button_opens_the_helpline_directory()
    {
        using var w = new SceneWorld(TestGame.ShippedResources, level: 2);
        var opened = new List<string>();
        w.app.UrlOpener = opened.Add;
        w.BeginLevel();
        // Line 1 leads on; the wrong reply to line 2's follow-up, line 16, fails.
        w.Answer(right: false);
        w.Answer(right: false);
        var lose = w.WaitForWindow(FactoryPanel.LOOSE_LEVEL);
        var names = ScreenPresses.Buttons(lose).Select(b => b.Name).ToList();
        Assert.Equal(["ButtonContinue", "ButtonReview", "ButtonNoThanks", "ButtonSupport"], names);

        Assert.True(ScreenPresses.TryPress(ScreenPresses.Buttons(lose).Single(b => b.Name == "ButtonSupport")));
        var support = w.WaitForWindow(FactoryPanel.SUPPORT);
        Assert.True(ScreenPresses.TryPress(ScreenPresses.Buttons(support).Single(b => b.Name == "ButtonHelpline")));
        w.Run(0.5);

        Assert.Equal([SupportWindow.HelplineUrl], opened);
        Assert.Same(support, w.Top);
        Assert.Contains("116 123", SupportWindow.Text, StringComparison.Ordinal);
    }

    /// <summary>Which lines take texts is said plainly: only 988 is offered for texting, the others for calls.</summary>
    [Theory]
    [InlineData("call or text 988")]
    [InlineData("call Samaritans on 116 123")]
    [InlineData("Lifeline on 13 11 14")]
    public void The_support_text_says_how_each_line_is_reached(string words) =>
        Assert.Contains(words, SupportWindow.Text, StringComparison.Ordinal);
}
