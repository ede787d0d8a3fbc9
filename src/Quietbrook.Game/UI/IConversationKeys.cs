using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.UI;

/// <summary>
/// The game scene's keys as the focus ring sees them: the two replies it visits in the
/// conversation, whether they are offered, and whether a line is still typing (Enter then only
/// hurries it). The keys live with the board, above the windows, so the ring sees them only
/// through this.
/// </summary>
public interface IConversationKeys
{
    /// <summary>The object the keys live on.</summary>
    SceneObject SceneObject { get; }

    /// <summary>True while the reply buttons are offered.</summary>
    bool buttonsShown { get; }

    /// <summary>True while the chat still types a line.</summary>
    bool isTyping { get; }

    /// <summary>The reply button drawn on the left.</summary>
    ButtonSound? LeftAnswer();

    /// <summary>The reply button drawn on the right.</summary>
    ButtonSound? RightAnswer();
}
