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
    public static readonly Vector2 ChatSize = new(680f, 770f);

    /// <summary>Centre of the header's icon (a PNG texture).</summary>
    public static readonly Vector2 Icon = new(300f, 580f);

    /// <summary>The two reply buttons' centres and size.</summary>
    public static readonly Vector2 LeftButton = new(-170f, -480f);
    public static readonly Vector2 RightButton = new(170f, -480f);
    public static readonly Vector2 ButtonSize = new(320f, 120f);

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
        canvas.rectTransform.sizeDelta = new Vector2(CanvasSize.Width, CanvasSize.Height);
        // On a short canvas the header and the bar keep to the top, the hint and the replies to the
        // bottom, and the chat between them is shorter.
        RectAnchor.Pin(canvas, AxisAnchor.Stretch);
        var background = Box("Background", canvas.transform, Vector2.Zero, new Vector2(CanvasSize.Width, CanvasSize.Height));
        background.color = Background;
        RectAnchor.Pin(background.sceneObject, AxisAnchor.Stretch);

        var header = Box("Header", canvas.transform, new Vector2(0f, 580f), new Vector2(CanvasSize.Width, 120f));
        header.color = Header;
        RectAnchor.Pin(header.sceneObject, AxisAnchor.Max);
        Label("Title", header.transform, new Vector2(-20f, 14f), new Vector2(620f, 50f), "Quietbrook", 44, Color.White, bold: true, TextAnchor.MiddleLeft);
        Label("Subtitle", header.transform, new Vector2(-20f, -30f), new Vector2(620f, 34f), "Patient 1 · widget demo", 26, Color.Hex("#D6ECE7"), bold: false, TextAnchor.MiddleLeft);
        var icon = Box("Icon", header.transform, Icon - new Vector2(0f, 580f), new Vector2(72f, 72f));
        icon.texture = "textures/bubble-icon.png";
        icon.color = Color.Hex("#F3D9A4");

        var track = Box("ProgressTrack", canvas.transform, new Vector2(0f, 495f), new Vector2(640f, 18f), 9f);
        track.color = Track;
        RectAnchor.Pin(track.sceneObject, AxisAnchor.Max);
        var fill = Box("ProgressFill", canvas.transform, new Vector2(0f, 495f), new Vector2(640f, 18f), 9f);
        fill.color = Progress;
        RectAnchor.Pin(fill.sceneObject, AxisAnchor.Max);
        fill.fillAmount = 0.25f;

        var view = new SceneObject("ChatView", canvas.transform);
        view.rectTransform.sizeDelta = ChatSize;
        view.transform.localPosition = new Vector3(ChatCentre, 0f);
        var scroll = view.AddComponent<ScrollRect>();
        var content = new SceneObject("Content", view.transform);
        content.rectTransform.pivot = new Vector2(0.5f, 1f);
        content.rectTransform.sizeDelta = new Vector2(ChatSize.X, 0f);
        content.transform.localPosition = new Vector3(0f, ChatSize.Y / 2f, 0f);
        RectAnchor.Pin(view, AxisAnchor.Stretch);
        RectAnchor.Pin(content, AxisAnchor.Max);
        var column = content.AddComponent<VerticalLayout>();
        column.spacing = 14f;
        column.padding = new Padding(0f, 0f, 16f, 16f);
        column.fitHeight = true;
        // Each bubble places itself left or right by its pivot.
        column.childAlignment = HorizontalAlignment.Keep;
        scroll.content = content.rectTransform;

        var hint = new SceneObject("Hint", canvas.transform);
        hint.rectTransform.sizeDelta = new Vector2(600f, 40f);
        hint.transform.localPosition = new Vector3(0f, -355f, 0f);
        var hintGroup = hint.AddComponent<CanvasGroup>();
        RectAnchor.Pin(hint, AxisAnchor.Min);
        Label("HintText", hint.transform, Vector2.Zero, new Vector2(600f, 40f), "Choose a reply", 28, Ink, bold: false, TextAnchor.MiddleCenter);

        var chat = canvas.AddComponent<DemoChat>();
        chat.content = content.transform;
        chat.scroll = scroll;
        chat.fill = fill;
        chat.hint = hintGroup;
        for (var i = 0; i < bubbles; i++)
        {
            chat.AddBubble(Lines[i % Lines.Length], patient: i % 2 == 0, typed: false);
        }

        ReplyButton("ReplyLeft", canvas.transform, LeftButton, Header, "I hear you.", chat, patientAnswer: "Thank you. It helps to say it out loud.");
        ReplyButton("ReplyRight", canvas.transform, RightButton, Accent, "Tell me more.", chat, patientAnswer: "Where do I even start… maybe with the mornings.");
    }

    private static Image Box(string name, Transform parent, Vector2 at, Vector2 size, float radius = 0f)
    {
        var o = new SceneObject(name, parent);
        o.rectTransform.sizeDelta = size;
        o.transform.localPosition = new Vector3(at, 0f);
        var image = o.AddComponent<Image>();
        image.cornerRadius = radius;
        return image;
    }

    private static Text Label(string name, Transform parent, Vector2 at, Vector2 size, string s, int fontSize, Color color, bool bold, TextAnchor align)
    {
        var o = new SceneObject(name, parent);
        o.rectTransform.sizeDelta = size;
        o.transform.localPosition = new Vector3(at, 0f);
        var t = o.AddComponent<Text>();
        t.text = s;
        t.fontSize = fontSize;
        t.color = color;
        t.bold = bold;
        t.alignment = align;
        return t;
    }

    private static void ReplyButton(string name, Transform parent, Vector2 at, Color color, string caption, DemoChat chat, string patientAnswer)
    {
        var image = Box(name, parent, at, ButtonSize, 28f);
        image.color = color;
        RectAnchor.Pin(image.sceneObject, AxisAnchor.Min);
        var button = image.sceneObject.AddComponent<Button>();
        Label("Caption", image.transform, Vector2.Zero, ButtonSize, caption, 32, Color.White, bold: true, TextAnchor.MiddleCenter).wrap = false;
        var t = image.transform;
        button.onPointerDown.AddBinding(() =>
        {
            t.SceneObject.runtime.tweens.Kill(t);
            t.localScale = Vector3.One;
            t.PunchScale(new Vector3(0.08f, -0.06f, 0f), 0.3f, 6);
        });
        button.onClick.AddBinding(() => chat.Answer(caption, patientAnswer));
    }

    /// <summary>Adds bubbles, keeps the newest in view and runs the bar and the hint.</summary>
    internal sealed class DemoChat : Component
    {
        private static readonly Wait Pause = Wait.Seconds(0.6f);
        public Transform content = null!;
        public ScrollRect scroll = null!;
        public Image fill = null!;
        public CanvasGroup hint = null!;
        private int _count;
        private bool _started;

        protected override void Start()
        {
            _started = true;
            fill.Fill(0.85f, 2.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
            hint.Fade(HintFaintest, 1.2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
            StartRoutine(PushToBottom());
        }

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
            var b = new SceneObject($"Bubble{_count++}", content);
            b.rectTransform.pivot = new Vector2(patient ? 0f : 1f, 1f);
            b.transform.localPosition = new Vector3(patient ? -ChatSize.X / 2f + 16f : ChatSize.X / 2f - 16f, 0f, 0f);
            var bg = b.AddComponent<Image>();
            bg.color = patient ? PatientBubble : CounsellorBubble;
            bg.cornerRadius = 22f;
            var layout = b.AddComponent<VerticalLayout>();
            layout.padding = new Padding(22f, 22f, 12f, 14f);
            layout.fitWidth = true;
            layout.fitHeight = true;
            layout.controlChildWidth = true;
            layout.maxWidth = 520f;
            var t = new SceneObject("Text", b.transform).AddComponent<Text>();
            t.fontSize = 30;
            t.color = Ink;
            if (typed)
            {
                t.sceneObject.AddComponent<TypewriterText>().ShowText(s, -1f);
            }
            else
            {
                t.text = s;
            }
            if (_started)
            {
                StartRoutine(PushToBottom());
            }
        }

        private IEnumerator PushToBottom()
        {
            yield return Wait.EndOfFrame;
            scroll.verticalNormalizedPosition = 0f;
            LayoutRebuilder.ForceRebuildLayoutImmediate(scroll.sceneObject.rectTransform);
        }
    }
}
