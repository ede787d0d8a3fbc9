/*
 * Builds a chat screen by hand and keeps it running. Build makes the canvas, header, bar,
 * scrolling column and hint, hands the moving pieces to a DemoChat on the canvas, and then adds
 * the opening bubbles through it. When the scene starts, DemoChat loops the bar and the hint and
 * scrolls to the newest bubble. Pressing a reply button calls Answer, which adds the player's
 * bubble at once and the patient's after a pause. Positions are canvas units from the parent's
 * centre with y upwards, and RectAnchor adapts them to other canvas sizes.
 */
using System.Collections;
using System.Numerics;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Tweening;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Scenes;

/// <summary>
/// The window's stand-in scene until the real ones arrive: a chat of bubbles in a scroll view, a
/// progress bar, a fading hint and two reply buttons that add bubbles (the patient's typed out).
/// It uses every widget, and with many bubbles it is the renderer's benchmark.
/// </summary>
public static class WidgetDemoScene
{
    public const string Name = "WidgetDemo";

    public static readonly Color Background = Color.Hex("#EAF1EE");
    public static readonly Color Header = Color.Hex("#2A6F6B");
    public static readonly Color PatientBubble = Color.Hex("#FFFFFF");
    public static readonly Color CounsellorBubble = Color.Hex("#CDEBE4");
    public static readonly Color Ink = Color.Hex("#24323A");
    // The game's own accent: white captions on it read at 4.98:1.
    public static readonly Color Accent = Palette.Accent;
    public static readonly Color Track = Color.Hex("#CFDDD8");
    public static readonly Color Progress = Color.Hex("#E9A23B");

    /// <summary>The hint's faintest in its pulse: ink at this much still reads at 4.77:1 on the ground.</summary>
    public const float HintFaintest = 0.7f;

    /// <summary>The viewport of the chat, in canvas units (centre and size).</summary>
    public static readonly Vector2 ChatCentre = new(0f, 85f);
    /// <summary>
    /// Around a centre at y 85, a height of 770 reaches from -300 to 470. That clears the bar,
    /// whose lower edge is at 486, and the hint, whose upper edge is at -335; moving one of them
    /// means checking these sums again.
    /// </summary>
    public static readonly Vector2 ChatSize = new(680f, 770f);

    /// <summary>Centre of the header's icon (a PNG texture).</summary>
    public static readonly Vector2 Icon = new(300f, 580f);

    /// <summary>The two reply buttons' centres and size.</summary>
    public static readonly Vector2 LeftButton = new(-170f, -480f);
    public static readonly Vector2 RightButton = new(170f, -480f);
    /// <summary>
    /// At x -170 and 170, a width of 320 puts the inner edges at -10 and 10, a gap of 20 between
    /// the buttons.
    /// </summary>
    public static readonly Vector2 ButtonSize = new(320f, 120f);

    /// <summary>
    /// Build cycles through these by index and takes the side from the bubble's number, not from
    /// the line. There are 15 lines, so bubble 15 shows the first line again, this time on the
    /// counsellor's side.
    /// </summary>
    internal static readonly string[] Lines =
    [
        "Hi. I wasn't sure I'd actually come today.",
        "I'm glad you did. Take your time.",
        "Work has been a lot. My manager, Zoë, keeps piling things on and I can't say no.",
        "That sounds exhausting.",
        "It is. I lie awake going over everything I didn't finish.",
        "What goes through your mind at night?",
        "Mostly lists. Emails. The café where I used to read on Sundays — I haven't been in months.",
        "You miss that time for yourself.",
        "Yes. Even my sister noticed, she said I seem \"somewhere else\".",
        "How did that feel, hearing it from her?",
        "Honestly? A relief. Someone saw it.",
        "Noticing is a first step. We can go slowly from here.",
        "Ok.",
        "Naïve question, maybe: does this get easier?",
        "Often it does, bit by bit. Łukasz, Ångström, Señor Muñoz — names from my week, all in one breath!",
    ];

    /// <summary>Builds the scene with a number of bubbles in the chat.</summary>
    public static void Build(Scene scene, int bubbles = 50)
    {
        var canvas = new SceneObject("Canvas", scene, rect: true);
        canvas.RectTransform.SizeDelta = new Vector2(CanvasSize.Width, CanvasSize.Height);
        // On a short canvas the header and the bar keep to the top, the hint and the replies to the
        // bottom, and the chat between them is shorter.
        RectAnchor.Pin(canvas, AxisAnchor.Stretch);
        var background = Box("Background", canvas.Transform, Vector2.Zero, new Vector2(CanvasSize.Width, CanvasSize.Height));
        background.Color = Background;
        RectAnchor.Pin(background.SceneObject, AxisAnchor.Stretch);

        var header = Box("Header", canvas.Transform, new Vector2(0f, 580f), new Vector2(CanvasSize.Width, 120f));
        header.Color = Header;
        RectAnchor.Pin(header.SceneObject, AxisAnchor.Max);
        Label("Title", header.Transform, new Vector2(-20f, 14f), new Vector2(620f, 50f), "Quietbrook", 44, Color.White, bold: true, TextAnchor.MiddleLeft);
        Label("Subtitle", header.Transform, new Vector2(-20f, -30f), new Vector2(620f, 34f), "Patient 1 · widget demo", 26, Color.Hex("#D6ECE7"), bold: false, TextAnchor.MiddleLeft);
        // Icon is in canvas units but the parent is the header, whose centre is at y 580.
        // Subtracting that gives a local position of (300, 0); if the header moves, this 580 must
        // move with it.
        var icon = Box("Icon", header.Transform, Icon - new Vector2(0f, 580f), new Vector2(72f, 72f));
        icon.Texture = "textures/bubble-icon.png";
        icon.Color = Color.Hex("#F3D9A4");

        var track = Box("ProgressTrack", canvas.Transform, new Vector2(0f, 495f), new Vector2(640f, 18f), 9f);
        track.Color = Track;
        RectAnchor.Pin(track.SceneObject, AxisAnchor.Max);
        // Same place and size as the track, and created after it, so the coloured part covers the
        // track from one end. It starts at a quarter, which is also the low end of the loop
        // DemoChat runs.
        var fill = Box("ProgressFill", canvas.Transform, new Vector2(0f, 495f), new Vector2(640f, 18f), 9f);
        fill.Color = Progress;
        RectAnchor.Pin(fill.SceneObject, AxisAnchor.Max);
        fill.FillAmount = 0.25f;

        var view = new SceneObject("ChatView", canvas.Transform);
        view.RectTransform.SizeDelta = ChatSize;
        view.Transform.LocalPosition = new Vector3(ChatCentre, 0f);
        var scroll = view.AddComponent<ScrollRect>();
        // The pivot is at the top centre and the object sits 385 above the view's centre, half of
        // 770, so its top meets the view's top. The height starts at 0 and the column's FitHeight
        // takes it from the bubbles, growing downwards.
        var content = new SceneObject("Content", view.Transform);
        content.RectTransform.Pivot = new Vector2(0.5f, 1f);
        content.RectTransform.SizeDelta = new Vector2(ChatSize.X, 0f);
        content.Transform.LocalPosition = new Vector3(0f, ChatSize.Y / 2f, 0f);
        RectAnchor.Pin(view, AxisAnchor.Stretch);
        RectAnchor.Pin(content, AxisAnchor.Max);
        var column = content.AddComponent<VerticalLayout>();
        column.Spacing = 14f;
        column.Padding = new Padding(0f, 0f, 16f, 16f);
        column.FitHeight = true;
        // Each bubble places itself left or right by its pivot.
        column.ChildAlignment = HorizontalAlignment.Keep;
        scroll.Content = content.RectTransform;

        var hint = new SceneObject("Hint", canvas.Transform);
        hint.RectTransform.SizeDelta = new Vector2(600f, 40f);
        hint.Transform.LocalPosition = new Vector3(0f, -355f, 0f);
        // The fade acts on this group rather than on the text, so the label keeps its own ink
        // colour.
        var hintGroup = hint.AddComponent<CanvasGroup>();
        RectAnchor.Pin(hint, AxisAnchor.Min);
        Label("HintText", hint.Transform, Vector2.Zero, new Vector2(600f, 40f), "Choose a reply", 28, Ink, bold: false, TextAnchor.MiddleCenter);

        // These fields must be set before the loop below, since AddBubble parents to content, and
        // before Start runs, since it uses fill, hint and scroll.
        var chat = canvas.AddComponent<DemoChat>();
        chat.content = content.Transform;
        chat.scroll = scroll;
        chat.fill = fill;
        chat.hint = hintGroup;
        // Even numbers are the patient's, odd ones the counsellor's. The component has not started
        // yet, so these bubbles start no scroll of their own; one scroll in Start serves them all.
        // With a count of 0 the chat opens empty.
        for (var i = 0; i < bubbles; i++)
        {
            chat.AddBubble(Lines[i % Lines.Length], patient: i % 2 == 0, typed: false);
        }

        ReplyButton("ReplyLeft", canvas.Transform, LeftButton, Header, "I hear you.", chat, patientAnswer: "Thank you. It helps to say it out loud.");
        ReplyButton("ReplyRight", canvas.Transform, RightButton, Accent, "Tell me more.", chat, patientAnswer: "Where do I even start… maybe with the mornings.");
    }

    private static Image Box(string name, Transform parent, Vector2 at, Vector2 size, float radius = 0f)
    {
        var o = new SceneObject(name, parent);
        o.RectTransform.SizeDelta = size;
        o.Transform.LocalPosition = new Vector3(at, 0f);
        var image = o.AddComponent<Image>();
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>
    /// Returns the Text so that a caller can change what the parameters leave out, as ReplyButton
    /// does to turn wrapping off.
    /// </summary>
    private static Text Label(string name, Transform parent, Vector2 at, Vector2 size, string s, int fontSize, Color color, bool bold, TextAnchor align)
    {
        var o = new SceneObject(name, parent);
        o.RectTransform.SizeDelta = size;
        o.Transform.LocalPosition = new Vector3(at, 0f);
        var t = o.AddComponent<Text>();
        t.Value = s;
        t.FontSize = fontSize;
        t.Color = color;
        t.Bold = bold;
        t.Alignment = align;
        return t;
    }

    /// <summary>
    /// The caption does double duty: it is the button's label and the text of the bubble that a
    /// click adds.
    /// </summary>
    private static void ReplyButton(string name, Transform parent, Vector2 at, Color color, string caption, DemoChat chat, string patientAnswer)
    {
        var image = Box(name, parent, at, ButtonSize, 28f);
        image.Color = color;
        RectAnchor.Pin(image.SceneObject, AxisAnchor.Min);
        var button = image.SceneObject.AddComponent<Button>();
        Label("Caption", image.Transform, Vector2.Zero, ButtonSize, caption, 32, Color.White, bold: true, TextAnchor.MiddleCenter).Wrap = false;
        var t = image.Transform;
        // The bounce answers the press and the reply waits for the click. A second press may come
        // in mid-bounce, so the running tween is killed and the scale put back to one first;
        // otherwise the new punch would start from a distorted size.
        button.OnPointerDown.AddBinding(() =>
        {
            t.SceneObject.Runtime.Tweens.Kill(t);
            t.LocalScale = Vector3.One;
            t.PunchScale(new Vector3(0.08f, -0.06f, 0f), 0.3f, 6);
        });
        button.OnClick.AddBinding(() => chat.Answer(caption, patientAnswer));
    }

    /// <summary>Adds bubbles, keeps the newest in view and runs the bar and the hint.</summary>
    internal sealed class DemoChat : Component
    {
        /// <summary>
        /// The patient's pause before replying, one instance shared by all replies.
        /// </summary>
        private static readonly Wait Pause = Wait.Seconds(0.6f);
        public Transform content = null!;
        public ScrollRect scroll = null!;
        public Image fill = null!;
        public CanvasGroup hint = null!;
        private int _count;
        private bool _started;

        /// <summary>
        /// Both tweens loop without end, there and back: the bar between its starting 0.25 and
        /// 0.85, the hint between its starting alpha and HintFaintest. Setting _started first makes
        /// later bubbles scroll for themselves, while the routine started here covers those added
        /// earlier.
        /// </summary>
        protected override void Start()
        {
            _started = true;
            fill.Fill(0.85f, 2.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
            hint.Fade(HintFaintest, 1.2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
            StartRoutine(PushToBottom());
        }

        /// <summary>
        /// Nothing blocks a second press during the pause. Two quick answers start two routines, so
        /// both of the player's bubbles come first and the two replies follow in turn.
        /// </summary>
        public void Answer(string mine, string theirs)
        {
            AddBubble(mine, patient: false, typed: false);
            StartRoutine(Reply(theirs));
        }

        private IEnumerator Reply(string theirs)
        {
            yield return Pause;
            AddBubble(theirs, patient: true, typed: true);
        }

        public void AddBubble(string s, bool patient, bool typed)
        {
            // The running number only makes names distinct: Bubble0, Bubble1 and so on.
            var b = new SceneObject($"Bubble{_count++}", content);
            // The pivot sits on the bubble's outer top corner, so a bubble widens towards the
            // middle. The patient's x is -340 + 16 = -324 and the counsellor's 324, which leaves
            // 16 to the chat's edge. The y of 0 is a placeholder, as the column stacks the
            // bubbles.
            b.RectTransform.Pivot = new Vector2(patient ? 0f : 1f, 1f);
            b.Transform.LocalPosition = new Vector3(patient ? -ChatSize.X / 2f + 16f : ChatSize.X / 2f - 16f, 0f, 0f);
            var bg = b.AddComponent<Image>();
            bg.Color = patient ? PatientBubble : CounsellorBubble;
            bg.CornerRadius = 22f;
            // The bubble takes its size from its text plus padding, up to the width limit, so a
            // short line gets a small bubble and a long one wraps. That is why the text object is
            // given no size.
            var layout = b.AddComponent<VerticalLayout>();
            layout.Padding = new Padding(22f, 22f, 12f, 14f);
            layout.FitWidth = true;
            layout.FitHeight = true;
            layout.ControlChildWidth = true;
            layout.MaxWidth = 520f;
            var t = new SceneObject("Text", b.Transform).AddComponent<Text>();
            t.FontSize = 30;
            t.Color = Ink;
            if (typed)
            {
                t.SceneObject.AddComponent<TypewriterText>().ShowText(s, -1f);
            }
            else
            {
                t.Value = s;
            }
            // Before Start this is skipped, which spares a routine for each bubble that Build
            // adds.
            if (_started)
            {
                StartRoutine(PushToBottom());
            }
        }

        /// <summary>
        /// The wait lets the new bubble be laid out before the scroll, since the bottom depends on
        /// the content's height. Position 0 is the bottom end; the rebuild then applies the layout
        /// at once instead of leaving it for later.
        /// </summary>
        private IEnumerator PushToBottom()
        {
            yield return Wait.EndOfFrame;
            scroll.VerticalNormalizedPosition = 0f;
            LayoutRebuilder.ForceRebuildLayoutImmediate(scroll.SceneObject.RectTransform);
        }
    }
}
