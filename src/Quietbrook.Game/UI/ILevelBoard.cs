using Quietbrook.Game.Skills;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.UI;

/// <summary>
/// What a level's windows read of the board that opens them, and the one thing they ask of it.
/// The board stands above the windows (it opens them and hears what they raise), so they see it
/// only through this.
/// </summary>
public interface ILevelBoard
{
    /// <summary>The name of the game scene's object the board lives on.</summary>
    const string ObjectName = "Board";

    /// <summary>The conversation as played so far.</summary>
    ConversationRecord played { get; }

    /// <summary>The skills profile of each patient's last won conversation.</summary>
    SkillsFile skills { get; }

    /// <summary>The level on the board: a replay's, which may differ from the saved one.</summary>
    int PlayingLevel { get; }

    /// <summary>True when the level just won is followed by no interstitial.</summary>
    bool straightOnAfterWin { get; }

    /// <summary>True once the level just won was the last.</summary>
    bool heardEveryPatient { get; }

    /// <summary>The conversation with a patient to read again.</summary>
    ConversationRecord RecordOf(int level);

    /// <summary>Plays every patient again from the first.</summary>
    void ReplayFromFirst();

    /// <summary>The game scene's board, or null where there is none.</summary>
    static ILevelBoard? Of(Runtime runtime) => runtime.Find(ObjectName)?.GetComponent<ILevelBoard>();
}
