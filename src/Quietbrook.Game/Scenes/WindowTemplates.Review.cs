using System.Numerics;
using Quietbrook.Game.Core;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Scenes;

/// <summary>The review of a conversation, the support window, and the start window's patient texts.</summary>
public static partial class WindowTemplates
{
    public const string ReviewTitle = "Your conversation";
    public const string ReviewClose = "Close";
    public const string ReviewHint = "Up and Down scroll; Escape goes back.";

    /// <summary>The review's panel: wide, and as tall as the screen allows above the banner strip.</summary>
    public const float ReviewWidth = Layout.ContentWidth;
    public const float ReviewListHeight = 560f;

    /// <summary>The least the review's list shrinks to on a short canvas, before the window's body scrolls.</summary>
    public const float ReviewListLeast = 240f;
    public const float ReviewY = 0f;
    public const int ReviewTextSize = 28;
    public const int ReviewNoteSize = 24;
    public const float ScrollTrackWidth = ListEdges.TrackWidth;

    // Every one reads at least 4.5:1 on the warm white panel.
    public static readonly Color ReviewWrong = Color.Hex("#8A3F22");
    public static readonly Color ReviewBetter = Color.Hex("#2F6B4F");
    public static readonly Color ReviewNote = Palette.SoftInk;
    public static readonly Color NoteInk = Color.Hex("#8A3F22");

    /// <summary>The content note and the patient's introduction, under the start window's title; hidden when the level has none.</summary>
    private static void AddPatientIntro(Shell s)
    {
        var intro = Shell.Label("Intro", s.panel, new Vector2(s.inner, 44f), "", BodySize, Ink, bold: true);
        var note = Shell.Label("ContentNote", s.panel, new Vector2(s.inner, 44f), "", ReviewTextSize, NoteInk, bold: false);
        s.root.AddComponent<PatientIntro>(p =>
        {
            p.intro = intro;
            p.note = note;
        });
    }

    /// <summary>The "Review" button of a win or lose window.</summary>
    private static void AddReviewButton(Shell s)
    {
        var review = s.Button("ButtonReview", ReviewOpener.Caption, primary: false);
        var opener = review.sceneObject.AddComponent<ReviewOpener>(o => o.button = review.sound);
        review.Bind(opener.Open);
    }

    private static SceneObject Review(Transform parent)
    {
        var s = new Shell(parent, FactoryPanel.REVIEW, panelWidth: ReviewWidth, panelY: ReviewY);
        s.Title(ReviewTitle);
        var view = new SceneObject("List", s.panel);
        view.RectTransform.SizeDelta = new Vector2(s.inner, ReviewListHeight);
        var scroll = view.AddComponent<ScrollRect>();
        var content = new SceneObject("Content", view.Transform);
        content.RectTransform.SizeDelta = new Vector2(s.inner, 0f);
        content.RectTransform.Pivot = new Vector2(0.5f, 1f);
        content.Transform.LocalPosition = new Vector3(0f, ReviewListHeight / 2f, 0f);
        var column = content.AddComponent<VerticalLayout>();
        column.FitHeight = true;
        column.Spacing = 10f;
        column.Padding = new Padding(0f, 0f, 4f, 24f);
        scroll.Content = content.RectTransform;
        // At the list's right edge, clear of its rows: a thumb that shows there is more, and where.
        ListEdges.Attach(scroll, s.inner / 2f - ScrollTrackWidth / 2f, ReviewListHeight, Secondary, InkSoft);
        Shell.Yielding(scroll, ReviewListLeast);
        var hint = Shell.Label("Hint", s.panel, new Vector2(s.inner, 30f), ReviewHint, ReviewNoteSize, ReviewNote, bold: false);
        hint.Alignment = TextAnchor.UpperCenter;
        var close = s.Button("ButtonClose", ReviewClose, primary: true);
        var width = s.inner - ScrollTrackWidth - 16f;
        var w = s.Finish<ReviewWindow>(w =>
        {
            w.scroll = scroll;
            w.mainButton = close.button;
            w.SceneObject.GetComponent<TextScale>()!.sizedElsewhere = content.Transform;
            // The entries follow the player's text size; they are made when the review opens.
            w.makeEntry = (list, entry) => ReviewEntryRows(list, entry, width, ComfortSettings.Of(w.Runtime));
            w.makeProfile = (list, lines) => ReviewProfileRows(list, lines, width, ComfortSettings.Of(w.Runtime));
            // Over the win or lose window, which already dims the game.
            w.countFade = 0.15f;
        });
        close.Bind(w.onClickClose);
        return s.root;
    }

    // The profile above the conversation: its title, then one row a figure; a thicker rule after.
    private static void ReviewProfileRows(Transform list, IReadOnlyList<string> lines, float width, ComfortSettings comfort)
    {
        for (var i = 0; i < lines.Count; i++)
        {
            Row(list, i == 0 ? "ProfileTitle" : "Profile", lines[i], comfort.Scaled(i == 0 ? ReviewTextSize : ReviewNoteSize), Ink, bold: i == 0, width);
        }
        var rule = new SceneObject("ProfileRule", list);
        rule.RectTransform.SizeDelta = new Vector2(width, 6f);
        rule.AddComponent<Image>().Color = Secondary;
    }

    // One entry: the patient's line, the reply chosen, the better one after a wrong choice, the note; a thin rule after.
    private static void ReviewEntryRows(Transform list, ReviewEntry entry, float width, ComfortSettings comfort)
    {
        Row(list, "Patient", entry.patient, comfort.Scaled(ReviewTextSize), Ink, bold: false, width);
        if (entry.secondTry)
        {
            Row(list, "SecondTry", ReviewWindow.SecondTry, comfort.Scaled(ReviewNoteSize), ReviewNote, bold: true, width);
        }
        if (entry.chosen != null)
        {
            Row(list, "Chosen", ReviewWindow.YouSaid + entry.chosen, comfort.Scaled(ReviewTextSize), entry.wasWrong ? ReviewWrong : Ink, bold: true, width);
        }
        if (entry.reaction != null)
        {
            Row(list, "Reaction", ReviewWindow.Reaction + entry.reaction, comfort.Scaled(ReviewTextSize), ReviewWrong, bold: false, width);
        }
        if (entry.better != null)
        {
            Row(list, "Better", ReviewWindow.Better + entry.better, comfort.Scaled(ReviewTextSize), ReviewBetter, bold: true, width);
        }
        if (entry.note != null)
        {
            Row(list, "Note", entry.note, comfort.Scaled(ReviewNoteSize), ReviewNote, bold: false, width);
        }
        var rule = new SceneObject("Rule", list);
        rule.RectTransform.SizeDelta = new Vector2(width, 3f);
        var line = rule.AddComponent<Image>();
        line.Color = Secondary;
    }

    private static void Row(Transform list, string name, string text, int size, Color color, bool bold, float width)
    {
        var t = Shell.Label(name, list, new Vector2(width, 30f), text, size, color, bold);
        t.Alignment = TextAnchor.UpperLeft;
    }

    private static SceneObject Support(Transform parent)
    {
        var s = new Shell(parent, FactoryPanel.SUPPORT, panelWidth: ReviewWidth, panelY: ReviewY + 40f);
        s.Title(SupportWindow.Title);
        var body = Shell.Label("Text", s.panel, new Vector2(s.inner, 44f), SupportWindow.Text, SupportTextSize, Ink, bold: false);
        body.Alignment = TextAnchor.UpperLeft;
        var close = s.Button("ButtonClose", SupportWindow.CloseButton, primary: true);
        var helpline = s.Button("ButtonHelpline", SupportWindow.HelplineButton, primary: false);
        var w = s.Finish<SupportWindow>(w => w.mainButton = close.button);
        helpline.Bind(w.onClickHelpline);
        close.Bind(w.onClickClose);
        return s.root;
    }

    /// <summary>The support window's words: the numbers must fit above its two buttons.</summary>
    public const int SupportTextSize = 26;

    /// <summary>"Need support?" on a start, win or lose window; it hides itself for a level without a content note.</summary>
    private static void AddSupportButton(Shell s, bool levelPlayed)
    {
        var support = s.Button("ButtonSupport", SupportEntry.Caption, primary: false);
        var button = support.sceneObject.AddComponent<SupportButton>(b => b.levelPlayed = levelPlayed);
        support.Bind(button.Open);
    }
}
