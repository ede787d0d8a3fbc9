/*
 * Follows a TypewriterText as it reveals the Text on the same object. ShowText puts the whole
 * string in place at once and then raises MaxVisibleCharacters as time passes, so the tests count
 * frames and read that limit. Six frames make 0.1 s, and a limit of -1 means that nothing is held
 * back.
 */
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Platform.Tests.UI;

public class TypewriterTextTests
{
    private static (UiFixture f, TypewriterText tw, Text text) Make()
    {
        TypewriterText tw = null!;
        Text text = null!;
        var f = new UiFixture(c =>
        {
            var o = UiFixture.Box("Bubble", c, 0, 0, 300, 100);
            text = o.AddComponent<Text>();
            tw = o.AddComponent<TypewriterText>();
        });
        return (f, tw, text);
    }

    [Fact]
    public void LettersAppearOnePerDelayUntilTheTextIsShown()
    {
        var (f, tw, text) = Make();
        var finished = 0;
        tw.OnTextShowed += () => finished++;

        tw.ShowText("Hello", 0.1f);
        Assert.True(tw.IsTyping);
        // No letter shows before the first delay has passed, though the text already holds the
        // full string.
        Assert.Equal(0, text.MaxVisibleCharacters);
        Assert.Equal("Hello", text.Value);

        f.host.Run(6); // 0.1 s
        Assert.Equal(1, text.MaxVisibleCharacters);
        f.host.Run(12); // 0.3 s
        Assert.Equal(3, text.MaxVisibleCharacters);
        Assert.True(tw.IsTyping);
        f.host.Run(12); // 0.5 s
        Assert.False(tw.IsTyping);
        // The fifth letter ends the typing: the limit is lifted instead of staying at 5, and the
        // event has fired once.
        Assert.Equal(-1, text.MaxVisibleCharacters);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void MinusOneMeansTheComponentsOwnDelay()
    {
        var (f, tw, text) = Make();
        tw.DefaultDelay = 0.05f;

        // A delay of -1 falls back to DefaultDelay, so 0.2 s at 0.05 s a letter shows 4.
        tw.ShowText("abcdefgh", -1f);
        f.host.Run(12); // 0.2 s

        Assert.Equal(4, text.MaxVisibleCharacters);
    }

    [Fact]
    public void ZeroDelayAndShowAllShowEverythingAtOnce()
    {
        var (_, tw, text) = Make();

        // No frame runs in this test, so both ways of finishing must take effect within the call.
        tw.ShowText("abc", 0f);
        Assert.False(tw.IsTyping);
        Assert.Equal(-1, text.MaxVisibleCharacters);

        tw.ShowText("abcdef", 1f);
        tw.ShowAll();
        Assert.False(tw.IsTyping);
        Assert.Equal(-1, text.MaxVisibleCharacters);
    }

    [Fact]
    public void TypingStopsWhileScaledTimeIsStopped()
    {
        var (f, tw, text) = Make();
        tw.ShowText("abcdef", 0.1f);
        // With scaled time stopped, a full second of frames adds no letter, and typing stays
        // pending instead of ending.
        f.runtime.Time.TimeScale = 0f;

        f.host.Run(60);

        Assert.Equal(0, text.MaxVisibleCharacters);
        Assert.True(tw.IsTyping);
    }
}
