using System.Numerics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.UI;

/// <summary>
/// What the keyboard and the player bot need to know about the screen: the window on top, its
/// buttons, and whether a button would really take a press where it is drawn.
/// </summary>
public static class ScreenPresses
{
    /// <summary>The object every window is shown on.</summary>
    public const string CanvasName = "Canvas";

    /// <summary>The window drawn on top of the others, or null when none is shown.</summary>
    public static BaseWindow? TopWindow(Runtime runtime)
    {
        var canvas = runtime.Find(CanvasName);
        if (canvas == null)
        {
            return null;
        }
        var t = canvas.Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var o = t.GetChild(i).SceneObject;
            if (!o.ActiveSelf || o.Destroyed)
            {
                continue;
            }
            var window = o.GetComponent<BaseWindow>();
            if (window != null)
            {
                return window;
            }
        }
        return null;
    }

    /// <summary>True once a window has finished fading in and has not begun to close.</summary>
    public static bool IsOpen(BaseWindow window) => window.IsOpen && !window.IsDeactivated;

    /// <summary>The press-feedback buttons of a window, in the order they are laid out (the main one first).</summary>
    public static List<ButtonSound> Buttons(BaseWindow window)
    {
        var all = new List<ButtonSound>();
        window.SceneObject.GetComponentsInChildren(all);
        return all;
    }

    /// <summary>The main button of a window (the one Enter presses), else its first button, or null.</summary>
    public static ButtonSound? MainButton(BaseWindow window) =>
        window.mainButton?.SceneObject.GetComponent<ButtonSound>() ?? window.SceneObject.GetComponentInChildren<ButtonSound>();

    /// <summary>The centre of a button on the canvas.</summary>
    public static Vector2 Centre(ButtonSound button)
    {
        if (button.Transform is not RectTransform rt)
        {
            return Vector2.Transform(Vector2.Zero, button.Transform.LocalToCanvas());
        }
        var (x, y, w, h) = rt.LocalRect;
        return Vector2.Transform(new Vector2(x + w / 2f, y + h / 2f), rt.LocalToCanvas());
    }

    /// <summary>True when a pointer going down on the button's centre would reach this button.</summary>
    public static bool CanPress(ButtonSound? button)
    {
        if (button == null || !button.IsActiveAndEnabled)
        {
            return false;
        }
        var ui = UiSystem.Find(button.Runtime);
        if (ui == null)
        {
            return true;
        }
        var hit = ui.ButtonAt(Centre(button));
        return hit != null && ReferenceEquals(hit.SceneObject, button.SceneObject);
    }

    /// <summary>Presses a button the way a pointer would, if one could reach it now; true when pressed.</summary>
    public static bool TryPress(ButtonSound? button)
    {
        if (!CanPress(button))
        {
            return false;
        }
        button!.Press();
        return true;
    }
}
