using System.Numerics;
using Quietbrook.Game.Content;
using Quietbrook.Game.Core;
using Quietbrook.Game.Gameplay;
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

    /// <summary>Canvas units one press of Up or Down scrolls.</summary>
    public const float KeyScroll = 120f;

    /// <summary>The list's scroll view (scene editor).</summary>
    public ScrollRect? scroll;

    /// <summary>Makes one entry of the list under the scroll view's content (scene editor).</summary>
    public Action<Transform, ReviewEntry>? makeEntry;

    /// <summary>The entries shown, in the order played.</summary>
    public IReadOnlyList<ReviewEntry> entries { get; private set; } = [];

    /// <summary><paramref name="prms"/>[0] may be the <see cref="ConversationRecord"/>; else the board's is taken.</summary>
    public override void init(object[] prms)
    {
        base.init(prms);
        var record = prms.Length > 0 && prms[0] is ConversationRecord r
            ? r
            : runtime.Find("Board")?.GetComponent<Board>()?.played;
        entries = Entries(record, GameManager.Instance.localization);
        var content = scroll?.content;
        if (content == null || makeEntry == null)
        {
            return;
        }
        foreach (var entry in entries)
        {
            makeEntry(content, entry);
        }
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
            list.Add(new ReviewEntry(patient, chosen, better, texts.findText(ContentKeys.TrainerNote(record.level, line.id))));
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
        if (!IsOpen || IsDeactivated || ScreenPresses.TopWindow(runtime) != this)
        {
            return;
        }
        var input = runtime.GetService<InputState>();
        if (input == null)
        {
            return;
        }
        if (input.backPressed)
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
/// line), the better reply when the chosen one was wrong, and the trainer's note.
/// </summary>
public readonly record struct ReviewEntry(string patient, string? chosen, string? better, string? note)
{
    public bool wasWrong => better != null;
}
