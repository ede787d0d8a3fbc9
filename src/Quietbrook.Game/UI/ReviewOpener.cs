using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Input;

namespace Quietbrook.Game.UI;

/// <summary>
/// The "Review" button of the win and lose windows: opens the review on top of its window, which
/// stays open underneath. R presses it while its window is open and on top.
/// </summary>
public class ReviewOpener : Component, IUpdatable
{
    public const string Caption = "Review";

    /// <summary>The button R presses (scene editor).</summary>
    public ButtonSound? button;

    /// <summary>Opens the review, unless the window is already closing.</summary>
    public void Open()
    {
        var window = Window();
        if (window == null || window.IsDeactivated)
        {
            return;
        }
        var popUps = Runtime.Find("PopUpManager")?.GetComponent<PopUpManager>();
        popUps?.ShowOnly(FactoryPanel.REVIEW, false, null, []);
    }

    // The window this button sits in: the nearest one up the tree.
    private BaseWindow? Window()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<BaseWindow>() is { } w)
            {
                return w;
            }
        }
        return null;
    }

    public void Update()
    {
        if (Runtime.GetService<InputState>()?.GetKeyDown(Key.R) != true)
        {
            return;
        }
        var window = Window();
        if (window != null && ScreenPresses.IsOpen(window) && ScreenPresses.TopWindow(Runtime) == window)
        {
            ScreenPresses.TryPress(button);
        }
    }
}
