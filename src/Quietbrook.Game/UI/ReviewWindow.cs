using System.Numerics;
using Quietbrook.Game.Content;
using Quietbrook.Game.Core;
using Quietbrook.Game.Skills;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.UI;

/// <summary>
/// "Review": the conversation as it was played, opened on top of the win or lose window. Each patient
/// line, the reply chosen and the trainer's note on that pair; where the reply chosen was the wrong
/// one, the reply that would have helped more stands under it. Up and Down scroll, Escape or the
/// close button (Enter) go back to the window underneath.
/// </summary>
public class ReviewWindow : BaseWindow
{
    public override bool handlesBackKey => true;

    public const string YouSaid = "You said: ";
    public const string Better = "A reply that helps more: ";
    public const string Empty = "Nothing was said yet.";
    public const string SecondTry = "Second try, after a retry";
    public const string Reaction = "The patient answered: ";
    public const string ProfileTitle = "This conversation";
    public const string FirstTryWin = "A first-try win: no reply needed a retry.";

    /// <summary>Canvas units one press of Up or Down scrolls.</summary>
    public const float KeyScroll = 120f;

    /// <summary>The list's scroll view (scene editor).</summary>
    public ScrollRect? scroll;

    /// <summary>Makes one entry of the list under the scroll view's content (scene editor).</summary>
    public Action<Transform, ReviewEntry>? makeEntry;

    /// <summary>Makes the skills profile's rows at the top of the list (scene editor).</summary>
    public Action<Transform, IReadOnlyList<string>>? makeProfile;

    /// <summary>The entries shown, in the order played.</summary>
    public IReadOnlyList<ReviewEntry> entries { get; private set; } = [];

    /// <summary>The profile's lines shown above the entries; empty for a conversation nobody played.</summary>
    public IReadOnlyList<string> profile { get; private set; } = [];

    /// <summary><paramref name="prms"/>[0] may be the <see cref="ConversationRecord"/>; else the board's is taken.</summary>
    public override void init(object[] prms)
    {
        base.init(prms);
        var record = prms.Length > 0 && prms[0] is ConversationRecord r
            ? r
            : ILevelBoard.Of(Runtime)?.played;
        entries = Entries(record, GameManager.Instance.localization);
        profile = ProfileLines(record);
        var content = scroll?.Content;
        if (content == null || makeEntry == null)
        {
            return;
        }
        if (profile.Count > 0)
        {
            makeProfile?.Invoke(content, profile);
        }
        foreach (var entry in entries)
        {
            makeEntry(content, entry);
        }
    }

    /// <summary>The profile of a conversation as played, title first; none for one nobody played or nothing was said in.</summary>
    public static IReadOnlyList<string> ProfileLines(ConversationRecord? record)
    {
        if (record == null || !record.asPlayed || record.lines.Count == 0)
        {
            return [];
        }
        var p = SkillsProfile.Of(record);
        List<string> lines = [ProfileTitle];
        if (p.firstTryWins > 0)
        {
            lines.Add(FirstTryWin);
        }
        lines.AddRange(p.Lines());
        return lines;
    }

    /// <summary>Turns the record into what the review says, line by line.</summary>
    public static List<ReviewEntry> Entries(ConversationRecord? record, LocalizationManager? texts)
    {
        var list = new List<ReviewEntry>();
        if (record == null || texts == null)
        {
            return list;
        }
        foreach (var line in record.lines)
        {
            var key = ContentKeys.Line(record.level, line.id);
            var patient = texts.findText(key) ?? "";
            if (line.choseRight is not bool right)
            {
                list.Add(new ReviewEntry(patient, null, null, null));
                continue;
            }
            var chosen = texts.findText(key + (right ? "t" : "f")) ?? "";
            var better = right ? null : texts.findText(key + "t");
            // What the patient said to the reply that ended the level: it was on screen only a moment.
            var reaction = line.failed ? texts.findText(key + ContentKeys.REACTION) : null;
            list.Add(new ReviewEntry(patient, chosen, better, texts.findText(ContentKeys.TrainerNote(record.level, line.id)),
                line.secondTry, string.IsNullOrWhiteSpace(reaction) ? null : reaction));
        }
        return list;
    }

    /// <summary>The close button: back to the window underneath.</summary>
    public void onClickClose()
    {
        if (_isDeactiveted)
        {
            return;
        }
        OnDeactivated(false);
    }

    public override void Update()
    {
        base.Update();
        if (!IsOpen || IsDeactivated || ScreenPresses.TopWindow(Runtime) != this)
        {
            return;
        }
        var input = Runtime.GetService<InputState>();
        if (input == null)
        {
            return;
        }
        if (input.BackPressed)
        {
            onClickClose();
        }
        else if (input.GetKeyDown(Key.Down))
        {
            scroll?.ScrollBy(KeyScroll);
        }
        else if (input.GetKeyDown(Key.Up))
        {
            scroll?.ScrollBy(-KeyScroll);
        }
    }
}

/// <summary>
/// One patient line of the review: what the patient said, the reply chosen (null for the closing
/// line), the better reply when the chosen one was wrong, the trainer's note, whether the reply was
/// a second try after a rewarded retry, and the patient's reaction to a reply that ended the level.
/// </summary>
public readonly record struct ReviewEntry(string patient, string? chosen, string? better, string? note, bool secondTry = false, string? reaction = null)
{
    public bool wasWrong => better != null;
}
