using Quietbrook.Game.Content;
using Quietbrook.Game.Core;
using Quietbrook.Game.Persistence;
using Quietbrook.Game.Skills;

namespace Quietbrook.Game.Gameplay;

/// <summary>
/// After every patient has been heard: the conversations can be read again, and played again from
/// the first patient. A replay never touches the saved level (the save keeps the finished game)
/// nor the offers (they were reported when the levels were first won).
/// </summary>
public partial class Board
{
    private readonly Dictionary<int, ConversationRecord> _heard = new();

    /// <summary>The level being played again after the last one, or null when the player's own level is played.</summary>
    public int? replaying { get; private set; }

    /// <summary>The level on the board: the one being played again, else the player's.</summary>
    public int PlayingLevel => replaying ?? Game.userData.level;

    /// <summary>True once the level just won was the last: nobody new is waiting.</summary>
    public bool heardEveryPatient => replaying != null ? replaying > Game.maxLevel : Game.isMaxLevel();

    /// <summary>Plays every patient again from the first, without the saved level moving.</summary>
    public void ReplayFromFirst()
    {
        replaying = 1;
        LoadNextLevel();
    }

    /// <summary>
    /// The conversation with a patient to read again: as it was played this run, else as it goes
    /// when the patient is listened to well (the right reply to every line, to the closing line).
    /// </summary>
    public ConversationRecord RecordOf(int level)
    {
        if (_heard.TryGetValue(level, out var played))
        {
            return played;
        }
        var record = new ConversationRecord();
        record.Begin(level, played: false);
        var script = Game.config.loadLevel(level);
        var line = script?.getQuestion(1);
        // A script that loops back on itself still ends: no conversation is longer than its lines.
        for (var steps = 0; line != null && steps <= script!.questions.Count; steps++)
        {
            if (line.trueAnswer == Question.LAST_LINE)
            {
                record.Closing(line.id);
                break;
            }
            record.Answer(line.id, right: true, line.trueLabel);
            line = script.getQuestion(line.trueAnswer);
        }
        return record;
    }

    // A won level is kept to be read again later in the run.
    private void Heard() => _heard[played.level] = played.Copy();

    // A replayed level won: the next one follows; true while replaying.
    private bool NextReplayed()
    {
        if (replaying == null)
        {
            return false;
        }
        replaying++;
        return true;
    }

    // Past the last level of a replay: the replay is over and the last window comes again.
    private bool ReplayEnded()
    {
        if (replaying == null || replaying <= Game.maxLevel)
        {
            return false;
        }
        replaying = null;
        return true;
    }
}
