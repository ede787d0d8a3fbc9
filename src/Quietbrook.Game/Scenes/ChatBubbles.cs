using Quietbrook.Game.Gameplay;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Scenes;

/// <summary>
/// The two bubble templates of the chat. A bubble is a row as wide as the column, holding a
/// rounded card that fits its wrapped text: the patient's on the left, the counsellor's on the right.
/// </summary>
public static class ChatBubbles
{
    /// <summary>Template name of a counsellor bubble.</summary>
    public const string Counsellor = "MentalMessage";

    /// <summary>Template name of a patient bubble.</summary>
    public const string Patient = "PatientMessage";

    /// <summary>Template name of the patient's thinking dots.</summary>
    public const string Thinking = "PatientThinking";

    /// <summary>Width of a row: the column's, between the screen's margins.</summary>
    public const float RowWidth = Layout.ContentWidth;

    /// <summary>The widest a card may grow.</summary>
    public const float MaxCardWidth = 500f;

    /// <summary>Size of a bubble's text.</summary>
    public const int FontSize = 27;

    /// <summary>Seconds between two letters of the patient's line as it is typed.</summary>
    public const float PatientLetterSeconds = 0.028f;

    /// <summary>Seconds between two letters of the counsellor's reply (the player chose it, so it comes quicker).</summary>
    public const float CounsellorLetterSeconds = 0.012f;

    /// <summary>The template of a counsellor bubble, as wide as the measure says when one is given.</summary>
    public static Template CounsellorTemplate(BubbleMeasure? measure = null) =>
        new(Counsellor, parent => Build(Counsellor, parent, Palette.Counsellor, HorizontalAlignment.Right, CounsellorLetterSeconds, measure));

    /// <summary>The template of a patient bubble, as wide as the measure says when one is given.</summary>
    public static Template PatientTemplate(BubbleMeasure? measure = null) =>
        new(Patient, parent => Build(Patient, parent, Palette.Patient, HorizontalAlignment.Left, PatientLetterSeconds, measure));

    /// <summary>The template of the patient's bubble while they are thinking: three soft dots.</summary>
    public static Template ThinkingTemplate(BubbleMeasure? measure = null) => new(Thinking, parent => BuildThinking(parent, measure));

    private static SceneObject BuildThinking(Transform parent, BubbleMeasure? measure)
    {
        var row = Widgets.Rect(Thinking, parent, measure?.rowWidth ?? RowWidth, 60f);
        row.RectTransform.Pivot = new System.Numerics.Vector2(0.5f, 1f);
        var rowLayout = row.AddComponent<VerticalLayout>();
        rowLayout.FitHeight = true;
        rowLayout.ChildAlignment = HorizontalAlignment.Left;
        var card = Widgets.Rect("Card", row.Transform, 112f, 60f);
        card.RectTransform.Pivot = new System.Numerics.Vector2(0.5f, 1f);
        Widgets.Shape(card, Palette.Patient, 24f);
        var dots = row.AddComponent<ThinkingDots>();
        for (var i = 0; i < ThinkingDots.Count; i++)
        {
            // The card hangs from its top edge: its middle is half its height down.
            var dot = Widgets.Rect("Dot" + i, card.Transform, 14f, 14f, (i - 1) * 26f, -30f);
            dots.dots[i] = Widgets.Shape(dot, Palette.ThinkingDots, 7f);
        }
        return row;
    }

    private static SceneObject Build(string name, Transform parent, Color card, HorizontalAlignment side, float letterSeconds, BubbleMeasure? measure)
    {
        var row = Widgets.Rect(name, parent, measure?.rowWidth ?? RowWidth, 60f);
        row.RectTransform.Pivot = new System.Numerics.Vector2(0.5f, 1f);
        var rowLayout = row.AddComponent<VerticalLayout>();
        rowLayout.FitHeight = true;
        rowLayout.ChildAlignment = side;
        // No side padding: the card's edge is the screen's margin, like the bar and the buttons.
        rowLayout.Padding = new Padding(0f, 0f, 0f, 0f);

        var bubble = Widgets.Rect("Card", row.Transform, 200f, 60f);
        bubble.RectTransform.Pivot = new System.Numerics.Vector2(0.5f, 1f);
        Widgets.Shape(bubble, card, 24f);
        var cardLayout = bubble.AddComponent<VerticalLayout>();
        cardLayout.FitWidth = true;
        cardLayout.FitHeight = true;
        cardLayout.ControlChildWidth = true;
        cardLayout.MaxWidth = measure?.cardMaxWidth ?? MaxCardWidth;
        cardLayout.Padding = new Padding(24f, 24f, 14f, 16f);

        var textObject = Widgets.Rect("Text", bubble.Transform, 100f, 40f);
        var text = Widgets.Label(textObject, "", FontSize, Palette.Ink, TextAnchor.UpperLeft);
        var typewriter = textObject.AddComponent<TypewriterText>();
        typewriter.DefaultDelay = letterSeconds;

        var message = row.AddComponent<chatMessage>();
        message.messageText = text;
        message.typewriter = typewriter;
        return row;
    }
}
