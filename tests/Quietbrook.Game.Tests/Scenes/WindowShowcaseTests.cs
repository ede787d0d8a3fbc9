using Quietbrook.Game.Scenes;
using Quietbrook.Game.Tests.Gameplay;
using Quietbrook.Game.UI;

namespace Quietbrook.Game.Tests.Scenes;

/// <summary>A window shown on its own, for a look at it: the game scene around it as a player would see it.</summary>
public class WindowShowcaseTests
{
    [Fact]
    public void A_window_shown_alone_has_the_players_patient_in_the_top_bar()
    {
        using var w = new SceneWorld(level: 3);
        WindowShowcase.Register(w.runtime);

        w.runtime.Scenes.LoadSceneAsync(WindowShowcase.Prefix + FactoryPanel.WIN_LEVEL_PANEL);
        w.WaitForWindow(FactoryPanel.WIN_LEVEL_PANEL);

        Assert.Equal("Patient 3", w.Find<TopPanel>("TopPanel").level!.Value);
    }
}
