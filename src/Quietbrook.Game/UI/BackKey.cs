using Quietbrook.Game.Core;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Input;

namespace Quietbrook.Game.UI;

/// <summary>
/// The back key (Escape), in every scene: opens the exit window when none is open. It sits on the
/// game manager's object and keeps the exit window on the game manager, where the rest of the game
/// looks for it.
/// </summary>
public sealed class BackKey : Component, IUpdatable
{
    private GameManager Game => SceneObject.GetComponent<GameManager>()
        ?? throw new InvalidOperationException("The back key belongs on the game manager's object.");

    public void Update()
    {
        if (Runtime.GetService<InputState>()?.BackPressed != true)
        {
            return;
        }
        var game = Game;
        // What is on top goes first: an ad (or its question) answers the key itself, the exit window
        // takes it as "Stay", the review and the support window close on it themselves, then the
        // options close; only with nothing up does the exit window open.
        if (game.isFullScreenAdShowing?.Invoke() ?? AdLayer.BlocksInput(Runtime))
        {
            return;
        }
        // The options may be open over a window (the exit window too): then they are on top.
        if (Runtime.Find(FocusRing.TopPanelName)?.GetComponent<TopPanel>() is { inFront: true } options)
        {
            if (!options.animating)
            {
                options.onClickOptions();
            }
            return;
        }
        if (game._popUpShow != null && game._popUpShow != (Component?)null)
        {
            (game._popUpShow as ExitWindow)?.onClickNo();
            return;
        }
        if (ScreenPresses.TopWindow(Runtime)?.handlesBackKey == true)
        {
            return;
        }
        var manager = ScenePopUps(game);
        if (manager == null)
        {
            return;
        }
        try
        {
            game._popUpShow = manager.ShowOnly(FactoryPanel.EXIT, false, null, []);
        }
        catch (KeyNotFoundException)
        {
            // A scene without the exit window (a demo) has nothing to open.
            Log.Warning("The back key has no exit window in this scene.");
            game._popUpShow = null;
            return;
        }
        game._popUpShow!.onHide += game.PopUpShow_onHide;
    }

    // Each scene has its own pop-up manager; the one of a scene that has gone is dropped.
    private static PopUpManager? ScenePopUps(GameManager game)
    {
        if (game._popUpManager == null)
        {
            game._popUpManager = game.Runtime.Find("PopUpManager")?.GetComponent<PopUpManager>();
        }
        return game._popUpManager;
    }
}
