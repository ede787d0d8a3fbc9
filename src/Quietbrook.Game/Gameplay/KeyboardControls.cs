using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Gameplay;

/// <summary>
/// The keyboard for the game scene, and the press that hurries the chat: 1 or Left and 2 or Right
/// press the answer buttons, and a press on the chat (or Space, or Enter with no window up) while a
/// bubble is still typing shows its text whole. (An open window presses its own main button on
/// Enter.) Keys press buttons through the same path as a pointer; a press is used once, either by a
/// button or by the chat.
/// </summary>
public class KeyboardControls : Component, IUpdatable, UI.IConversationKeys
{
    /// <summary>The display whose answer buttons the keys press (scene editor).</summary>
    public UIManager? uiManager;

    /// <summary>The chat a press hurries (scene editor).</summary>
    public chat? chatPanel;

    /// <summary>The top bar whose options O and F1 open and close (scene editor).</summary>
    public UI.TopPanel? topPanel;

    public void Update()
    {
        var input = Runtime.GetService<InputState>();
        if (input == null || UI.AdLayer.BlocksInput(Runtime))
        {
            // A full-screen ad covers the game: its keys are its own.
            return;
        }
        var ui = UiSystem.Find(Runtime);
        if (input.PointerDown && ui != null && ui.PressedButton == null && OverChat(ui, input))
        {
            chatPanel?.ShowWholeText();
            return;
        }
        if (OptionsKeys(input))
        {
            return;
        }
        if (UI.ScreenPresses.TopWindow(Runtime) != null)
        {
            // A window is up: Enter is its own (it presses its main button), the rest wait.
            return;
        }
        if (ScrollKeys(input))
        {
            return;
        }
        if ((input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter)) && chatPanel != null && chatPanel.isTyping)
        {
            chatPanel.ShowWholeText();
            return;
        }
        if (uiManager == null)
        {
            return;
        }
        if (input.GetKeyDown(Key.Digit1) || input.GetKeyDown(Key.Left))
        {
            UI.ScreenPresses.TryPress(LeftAnswer());
        }
        else if (input.GetKeyDown(Key.Digit2) || input.GetKeyDown(Key.Right))
        {
            UI.ScreenPresses.TryPress(RightAnswer());
        }
    }

    // O or F1 opens and closes the options, over any window too (the text can be enlarged before a
    // content note is read); while they are up, the keys are theirs (true then).
    private bool OptionsKeys(InputState input)
    {
        if (topPanel == null)
        {
            return false;
        }
        if (input.GetKeyDown(Key.O) || input.GetKeyDown(Key.F1))
        {
            UI.ScreenPresses.TryPress(topPanel.settingsButton);
            return true;
        }
        return topPanel.optionsUp;
    }

    // PageUp and PageDown scroll the conversation so far a view at a time, Home and End to its
    // first and its newest line; at any time, a line typing or not.
    private bool ScrollKeys(InputState input)
    {
        if (chatPanel == null)
        {
            return false;
        }
        if (input.GetKeyDown(Key.PageUp))
        {
            chatPanel.ScrollPages(-1f);
        }
        else if (input.GetKeyDown(Key.PageDown))
        {
            chatPanel.ScrollPages(1f);
        }
        else if (input.GetKeyDown(Key.Home))
        {
            chatPanel.ScrollToFirst();
        }
        else if (input.GetKeyDown(Key.End))
        {
            chatPanel.ScrollToNewest();
        }
        else
        {
            return false;
        }
        return true;
    }

    /// <summary>The answer button drawn on the left.</summary>
    public UI.ButtonSound? LeftAnswer() => LeftFirst() ? uiManager?.buttonTrue : uiManager?.buttonFalse;

    /// <summary>The answer button drawn on the right.</summary>
    public UI.ButtonSound? RightAnswer() => LeftFirst() ? uiManager?.buttonFalse : uiManager?.buttonTrue;

    bool UI.IConversationKeys.buttonsShown => uiManager is { buttonsShown: true };

    bool UI.IConversationKeys.isTyping => chatPanel?.isTyping ?? false;

    private bool LeftFirst()
    {
        var a = uiManager?.buttonTrue;
        var b = uiManager?.buttonFalse;
        if (a == null || b == null)
        {
            return true;
        }
        return UI.ScreenPresses.Centre(a).X <= UI.ScreenPresses.Centre(b).X;
    }

    private bool OverChat(UiSystem ui, InputState input)
    {
        var view = chatPanel?.scrollRect;
        if (view == null)
        {
            return false;
        }
        var hit = ui.Raycast(input.PointerPosition);
        for (var t = hit?.SceneObject.Transform; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t, view.Transform))
            {
                return true;
            }
        }
        return false;
    }
}
