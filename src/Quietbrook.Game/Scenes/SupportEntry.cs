using Quietbrook.Game.Gameplay;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;
using Button = Quietbrook.Platform.UI.Button;

namespace Quietbrook.Game.Scenes;

/// <summary>The options' "Need support?" row: opens the support window over the options.</summary>
public static class SupportEntry
{
    public const string Caption = "Need support?";
    public const string ObjectName = "NeedSupport";

    /// <summary>Adds the row to the options panel, centred at <paramref name="y"/>.</summary>
    public static ButtonSound AddTo(Transform options, float width, float y, Runtime runtime)
    {
        var row = Widgets.Rect(ObjectName, options, width, 76f, 0f, y);
        Widgets.Shape(row, Palette.TopBar, 38f);
        row.AddComponent<Button>();
        var button = row.AddComponent<ButtonSound>();
        var label = Widgets.Rect("Label", row.transform, width - 40f, 60f);
        Widgets.Label(label, Caption, 30, Palette.Ink, TextAnchor.MiddleCenter, bold: true);
        button.m_OnClick.AddBinding(() => Open(runtime));
        return button;
    }

    /// <summary>Opens the support window on top of whatever is up.</summary>
    public static void Open(Runtime runtime)
    {
        if (ScreenPresses.TopWindow(runtime) is SupportWindow)
        {
            return;
        }
        runtime.Find("PopUpManager")?.GetComponent<PopUpManager>()?.ShowOnly(FactoryPanel.SUPPORT, false, null, []);
    }
}
