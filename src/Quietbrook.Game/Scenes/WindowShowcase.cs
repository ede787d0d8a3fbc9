using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.Scenes;

/// <summary>
/// Scenes named "Window:" and a window's name: the game scene with that window opened in place of
/// the start window, so a window that needs a long road to reach (the offer windows) can be looked
/// at and pressed on its own.
/// </summary>
public static class WindowShowcase
{
    public const string Prefix = "Window:";

    /// <summary>Registers one scene per window template of the game scene.</summary>
    public static void Register(Runtime runtime)
    {
        foreach (var template in WindowTemplates.All())
        {
            var window = template.Name;
            runtime.Scenes.Register(Prefix + window, s =>
            {
                MainScene.Build(s);
                new SceneObject("Showcase", s).AddComponent<Opener>(o => o.window = window);
            });
        }
    }

    private sealed class Opener : Component
    {
        public string window = "";

        // The board waits: no start window, no conversation; what the window raises still reaches it.
        protected override void Awake()
        {
            var board = Runtime.Find("Board")?.GetComponent<Gameplay.Board>();
            if (board != null)
            {
                board.Enabled = false;
            }
        }

        protected override void Start()
        {
            // With the board waiting nobody else names the patient in the top bar.
            Runtime.Find("TopPanel")?.GetComponent<TopPanel>()?.init();
            Runtime.Find("PopUpManager")?.GetComponent<PopUpManager>()?.show(window, false, null, []);
        }
    }
}
