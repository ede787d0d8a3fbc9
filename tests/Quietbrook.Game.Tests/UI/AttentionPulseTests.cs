using System.Numerics;
using Quietbrook.Game.Gameplay;
using Quietbrook.Game.Scenes;
using Quietbrook.Game.Tests.Gameplay;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.UI;

/// <summary>
/// Every screen comes to rest while the player reads it: a pulse that asks for the eye plays a few
/// cycles, then the picture stops changing until the player does something, and the pulse plays
/// its cycles again after that.
/// </summary>
public class AttentionPulseTests
{
    /// <summary>Counts the frames whose picture differs from the one before, as a window host would paint them.</summary>
    internal sealed class Presented
    {
        private readonly PictureSignature _signature = new();
        private readonly Runtime _runtime;
        private ulong _last;

        public Presented(Runtime runtime)
        {
            _runtime = runtime;
            var ui = UiSystem.Of(runtime);
            runtime.DrawPhase = () =>
            {
                var picture = _signature.Of(ui.Renderer, 0);
                if (count == 0 || picture != _last)
                {
                    count++;
                    lastAt = _runtime.Time.UnscaledTimeAsDouble;
                }
                _last = picture;
            };
        }

        public long count { get; private set; }

        public double lastAt { get; private set; }
    }

    // How long a pulse may take to settle after a window opened or after an input; a run of three
    // cycles of the slowest pulse (the bar's, 2 s each way) ends well inside it.
    private const double Settle = 14;

    private static InputState Input(Runtime runtime) => runtime.GetService<InputState>()!;

    /// <summary>Runs a still stretch and says how many pictures were shown in it.</summary>
    private static long PresentedOver(SceneWorld w, Presented presented, double seconds)
    {
        var before = presented.count;
        w.Run(seconds);
        return presented.count - before;
    }

    // Moves the pointer over an empty corner: an input that presses nothing.
    private static void Nudge(SceneWorld w, float by)
    {
        var corner = new Vector2(-170f + by, 300f);
        Input(w.runtime).SimulateMove(corner);
        w.Step();
    }

    [Theory]
    [InlineData(FactoryPanel.START_LEVEL_PANEL, true)]
    [InlineData(FactoryPanel.WIN_LEVEL_PANEL, true)]
    [InlineData(FactoryPanel.LOOSE_LEVEL, true)]
    [InlineData(FactoryPanel.NO_LEVELS, false)]
    [InlineData(FactoryPanel.REVIEW, false)]
    [InlineData(FactoryPanel.SUPPORT, false)]
    [InlineData(FactoryPanel.PAST_CONVERSATIONS, false)]
    public void A_window_comes_to_rest_and_its_pulse_plays_again_after_an_input(string window, bool pulses)
    {
        using var w = new SceneWorld(level: 2);
        WindowShowcase.Register(w.runtime);
        var presented = new Presented(w.runtime);
        w.runtime.Scenes.LoadSceneAsync(WindowShowcase.Prefix + window);
        w.WaitForWindow(window);

        w.Run(Settle);
        Assert.Equal(0, PresentedOver(w, presented, 60));
        Assert.True(w.runtime.SecondsToNextFrame() > HeadlessHost.FrameSeconds, "a still window asks for no frames");

        Nudge(w, 0f);
        var afterInput = PresentedOver(w, presented, 1);
        if (pulses)
        {
            Assert.True(afterInput > 30, $"the pulse plays again after an input ({afterInput} pictures in a second)");
        }
        else
        {
            Assert.Equal(0, afterInput);
        }
        w.Run(Settle);
        Assert.Equal(0, PresentedOver(w, presented, 30));
    }

    [Fact]
    public void A_pulse_does_not_play_again_under_another_window()
    {
        using var w = new SceneWorld(level: 2);
        WindowShowcase.Register(w.runtime);
        var presented = new Presented(w.runtime);
        w.runtime.Scenes.LoadSceneAsync(WindowShowcase.Prefix + FactoryPanel.LOOSE_LEVEL);
        w.WaitForWindow(FactoryPanel.LOOSE_LEVEL);
        w.Run(Settle);
        w.Find<PopUpManager>("PopUpManager").ShowOnly(FactoryPanel.SUPPORT, false, null, []);
        w.WaitForWindow(FactoryPanel.SUPPORT);
        w.Run(Settle);

        Nudge(w, 0f);
        Assert.Equal(0, PresentedOver(w, presented, 1));
        Assert.Equal(FactoryPanel.SUPPORT, w.Top?.Name);
    }

    [Theory]
    [InlineData(Key.Escape, FactoryPanel.EXIT)]
    [InlineData(Key.O, "options")]
    public void The_exit_window_and_the_options_over_a_conversation_come_to_rest(Key key, string what)
    {
        using var w = new SceneWorld();
        var presented = new Presented(w.runtime);
        w.BeginLevel();
        w.RunUntil(() => w.hud.buttonsSettled, what: "the answer buttons");
        w.Run(2);
        Assert.Equal(0, PresentedOver(w, presented, 10));

        Input(w.runtime).SimulateKey(key);
        w.Step();
        w.Run(2);
        Assert.True(what == "options" ? w.topPanel.shown : w.Top?.Name == FactoryPanel.EXIT, $"the {what} opened");
        w.Run(Settle);
        Assert.Equal(0, PresentedOver(w, presented, 60));
    }

    [Fact]
    public void A_bar_held_half_way_pulses_a_while_rests_and_pulses_again_after_an_input()
    {
        using var w = new SceneWorld();
        var presented = new Presented(w.runtime);
        w.BeginLevel();
        // The fixture's first wrong reply leads on: the bar stands at half way.
        w.Answer(right: false);
        w.RunUntil(() => w.hud.progressBar!.FillAmount > UIManager.HalfWay, what: "the bar's pulse");
        w.RunUntil(() => w.hud.buttonsSettled, what: "the answer buttons");

        w.Run(Settle);
        Assert.Equal(UIManager.HalfWay, w.hud.progressBar!.FillAmount, 4);
        Assert.Equal(0, PresentedOver(w, presented, 60));

        Nudge(w, 0f);
        w.Run(0.5);
        Assert.True(w.hud.progressBar.FillAmount > UIManager.HalfWay + 0.01f, "the bar swells again after an input");
        w.Run(Settle);
        Assert.Equal(UIManager.HalfWay, w.hud.progressBar.FillAmount, 4);
        Assert.Equal(0, PresentedOver(w, presented, 30));
    }

    [Fact]
    public void The_consent_window_of_a_first_start_comes_to_rest()
    {
        using var data = new TempFolder();
        var w = new StartupWorld(data.path);
        var ui = UiSystem.Of(w.runtime);
        var signature = new PictureSignature();
        ulong last = 0;
        var changes = 0;
        w.runtime.DrawPhase = () =>
        {
            var picture = signature.Of(ui.Renderer, 0);
            changes += picture != last ? 1 : 0;
            last = picture;
        };
        w.WaitForWindow(FactoryPanel.ADS_REQUEST);
        w.Run(Settle);
        changes = 0;
        w.Run(60);
        Assert.Equal(0, changes);
    }
}
