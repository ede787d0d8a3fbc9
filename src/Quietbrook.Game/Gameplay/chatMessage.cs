using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Gameplay;

/// <summary>One bubble of the chat: shows its text at once, or types it out when it has a typing effect.</summary>
public class chatMessage : Component
{
    /// <summary>Types the text out when present (scene editor).</summary>
    public TypewriterText? typewriter;

    /// <summary>The bubble's text element (scene editor).</summary>
    public Text? messageText;

    /// <summary>True while the typing effect still has letters to show.</summary>
    public bool isTyping => typewriter != null && typewriter.IsTyping;

    /// <summary>The whole text this bubble shows, typed out or not yet.</summary>
    public string said { get; private set; } = "";

    /// <summary>Shows a message in this bubble; a missing text shows an empty bubble.</summary>
    public void setText(string? message)
    {
        message ??= "";
        said = message;
        if (typewriter != null)
        {
            // -1: the typing effect's own pace between letters.
            typewriter.ShowText(message, -1f);
        }
        else if (messageText != null)
        {
            messageText.Value = message;
        }
    }

    /// <summary>Shows the rest of a text that is still being typed.</summary>
    public void ShowWhole()
    {
        if (typewriter != null && typewriter.IsTyping)
        {
            typewriter.ShowAll();
        }
    }
}
