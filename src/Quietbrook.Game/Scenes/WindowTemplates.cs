using System.Numerics;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Tweening;
using Quietbrook.Platform.UI;
using Button = Quietbrook.Platform.UI.Button;

namespace Quietbrook.Game.Scenes;

/// <summary>
/// The look of every window of the game scene: one template per window name, each making under the
/// canvas a full-screen dimming image that stops the pointer, a rounded warm panel with a title,
/// a line of text and large buttons (each with the press feedback, bound to the window's handler),
/// and a canvas group on the root for the fades.
/// </summary>
public static partial class WindowTemplates
{
    // The windows share the game's palette.
    public static readonly Color Background = Palette.Background;
    public static readonly Color Panel = Palette.Patient;
    public static readonly Color Ink = Palette.Ink;
    public static readonly Color InkSoft = Palette.SoftInk;
    public static readonly Color Primary = Palette.Accent;
    public static readonly Color PrimaryText = Palette.OnAccent;
    public static readonly Color Secondary = Palette.Track;
    public static readonly Color SecondaryText = Ink;
    public static readonly Color Dim = Color.Black;

    public const float PanelWidth = 600f;
    public const float PanelRadius = 36f;
    public const float ButtonWidth = 440f;
    public const float ButtonHeight = 104f;

    /// <summary>The least a window's button comes down to on a short canvas: still a comfortable press, its caption whole.</summary>
    public const float ButtonLeast = 64f;
    public const int TitleSize = 46;
    public const int BodySize = 32;
    public const int CaptionSize = 36;
    public const int ListCaptionSize = 34;

    /// <summary>Where short notices sit: low on the screen, clear of the window they come over.</summary>
    public const float ToastY = -430f;

    public const string StartTitle = "Patient 1";
    public const string StartText = "A new patient is waiting to talk.";
    public const string StartButton = "Start";
    public const string AgainStartText = "The same patient is here. The conversation begins again from the start.";
    public const string FirstStartText =
        "You are the counsellor: your words are the green bubbles.\nClick a reply, or press 1 or 2. The bar shows the patient's tension.";
    public const string WinTitle = "Well listened";
    public const string WinText = "You gave them room to be heard. Someone new is waiting when you are ready.";
    public const string WinButton = "Next patient";
    public const string LastWinText = "That was the last patient. Thank you for listening to every one of them.";
    public const string LastWinButton = "Finish";
    public const string LooseTitle = "The conversation stalled";
    public const string LooseText = "Watch a short ad to answer that line again, see in Review what your reply did, or start the conversation over.";
    public const string LooseContinueButton = "Watch an ad to retry";
    public const string LooseGiveUpButton = "Start over";
    public const string NoLevelsTitle = "Every patient has been heard";
    public const string NoLevelsText = "Thank you for listening so kindly. Each of them left a little lighter.";
    public const string NoLevelsButton = CompanionStoreButton;

    /// <summary>What the companion button opens, in its own words: the journal app's store page.</summary>
    public const string CompanionStoreButton = "Journal app (store)";
    public const string LoaderText = "Loading...";

    /// <summary>The window templates, one per window name of this scene.</summary>
    public static IReadOnlyList<Template> All() =>
    [
        new Template(FactoryPanel.START_LEVEL_PANEL, StartLevel),
        new Template(FactoryPanel.WIN_LEVEL_PANEL, WinLevel),
        new Template(FactoryPanel.LOOSE_LEVEL, LooseLevel),
        new Template(FactoryPanel.NO_LEVELS, NoMoreLevels),
        new Template(FactoryPanel.PopUpText, PopUpText),
        new Template(FactoryPanel.LOADER, Loader),
        new Template(FactoryPanel.REVIEW, Review),
        new Template(FactoryPanel.SUPPORT, Support),
        new Template(FactoryPanel.PAST_CONVERSATIONS, PastConversationsWindow),
        .. StartupAndOfferTemplates(),
    ];

    /// <summary>Gives a factory every template of <see cref="All"/>.</summary>
    public static void AddTo(FactoryPanel factory) => factory.windowTemplates.AddRange(All());

    private static SceneObject StartLevel(Transform parent)
    {
        var s = new Shell(parent, FactoryPanel.START_LEVEL_PANEL);
        var title = s.Title(StartTitle);
        AddPatientIntro(s);
        var body = s.Body(StartText);
        var play = s.Button("ButtonPlay", StartButton, primary: true);
        AddSupportButton(s, levelPlayed: false);
        var w = s.Finish<StartLevelPanel>(w =>
        {
            w.ButtonPlay = play.sceneObject;
            w.patientCaption = title;
            w.bodyText = body;
            w.firstLevelText = FirstStartText;
            w.againText = AgainStartText;
            w.mainButton = play.button;
        });
        play.Bind(w.onClickPlay);
        return s.root;
    }

    private static SceneObject WinLevel(Transform parent)
    {
        var s = new Shell(parent, FactoryPanel.WIN_LEVEL_PANEL);
        s.Title(WinTitle);
        var body = s.Body(WinText);
        var firstTries = s.Body("");
        firstTries.SceneObject.Name = "FirstTries";
        var next = s.Button("ButtonNext", WinButton, primary: true);
        AddReviewButton(s);
        AddSupportButton(s, levelPlayed: true);
        var w = s.Finish<WinLevelPanel>(w =>
        {
            w.ButtonNext = next.sceneObject;
            w.bodyText = body;
            w.firstTriesText = firstTries;
            w.buttonCaption = next.sceneObject.GetComponentInChildren<Text>();
            w.lastText = LastWinText;
            w.lastButton = LastWinButton;
            w.mainButton = next.button;
        });
        next.Bind(w.onClickNextLevel);
        return s.root;
    }

    private static SceneObject LooseLevel(Transform parent)
    {
        var s = new Shell(parent, FactoryPanel.LOOSE_LEVEL);
        s.Title(LooseTitle);
        s.Body(LooseText);
        var again = s.Button("ButtonContinue", LooseContinueButton, primary: true);
        // What the reply did comes before starting over, not last.
        AddReviewButton(s);
        var over = s.Button("ButtonNoThanks", LooseGiveUpButton, primary: false);
        AddSupportButton(s, levelPlayed: true);
        var w = s.Finish<LooseLevelPanel>(w =>
        {
            w.buttonContinue = again.sceneObject;
            w.mainButton = again.button;
        });
        again.Bind(w.onClickContinue);
        over.Bind(w.onClickNoThanks);
        return s.root;
    }


    private static SceneObject PopUpText(Transform parent)
    {
        var s = new Shell(parent, FactoryPanel.PopUpText, panelWidth: 560f, panelY: ToastY + 40f);
        var text = s.Body("");
        text.Color = Ink;
        var wayOn = s.Body("");
        wayOn.Color = Ink;
        wayOn.FontSize = 28;
        s.Finish<PopUpText>(w =>
        {
            w.text = text;
            w.wayOn = wayOn;
            // It sits over the window it is about, which must stay as readable as it was: no dimming.
            w.countFade = 0f;
        });
        return s.root;
    }

    private static SceneObject Loader(Transform parent)
    {
        var s = new Shell(parent, FactoryPanel.LOADER, panelWidth: 360f, panelY: ToastY);
        var text = s.Body(LoaderText);
        // It breathes, but never so faint that it cannot be read.
        text.Color = Ink;
        text.Fade(Palette.LoaderFaintest, 0.7f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        s.Finish<Loader>(w => w.countFade = 0.15f);
        return s.root;
    }

    /// <summary>
    /// A window's frame while it is being built: root, canvas group, dimming image and the panel. The
    /// panel holds the title (when it comes first), under it the body, a scroll view whose column holds
    /// the rest, and, for a window that asks for it, a row of buttons under the body that never scrolls.
    /// On a short canvas the layout pass closes the body's gaps, then lets its list or its
    /// advertisement give way, and only then scrolls the body.
    /// </summary>
    private sealed class Shell
    {
        private const float PanelTop = 56f;
        private const float PanelBottom = 48f;
        private const float Spacing = 26f;

        private readonly CanvasGroup _group;
        private readonly Image _fade;
        private readonly SceneObject _panel;
        private readonly RectAnchor _anchor;
        private readonly VerticalLayout _panelLayout;
        private readonly float _width;
        private readonly float _inner;
        private VerticalLayout? _header;
        private ScrollRect? _body;
        private VerticalLayout? _footer;
        private bool _hasButton;

        public Shell(Transform parent, string name, float panelWidth = PanelWidth, float panelY = 40f)
        {
            root = new SceneObject(name, parent);
            root.RectTransform.SizeDelta = new Vector2(CanvasSize.Width, CanvasSize.Height);
            RectAnchor.Fill(root);
            _group = root.AddComponent<CanvasGroup>();

            var fade = new SceneObject("fade", root.Transform);
            fade.RectTransform.SizeDelta = new Vector2(CanvasSize.Width, CanvasSize.Height);
            RectAnchor.Fill(fade);
            _fade = fade.AddComponent<Image>();
            _fade.Color = Dim;
            _fade.RaycastTarget = true;

            _panel = new SceneObject("Panel", root.Transform);
            _panel.RectTransform.SizeDelta = new Vector2(panelWidth, 200f);
            _panel.Transform.LocalPosition = new Vector3(0f, panelY, 0f);
            var back = _panel.AddComponent<Image>();
            back.Color = Panel;
            back.CornerRadius = PanelRadius;
            back.RaycastTarget = true;
            // The body keeps room for the focus ring inside its clip at both ends; the panel gives that room back.
            _panelLayout = _panel.AddComponent<VerticalLayout>();
            _panelLayout.Padding = new Padding(44f, 44f, PanelTop - PanelRoom.EdgeRoom, PanelBottom - PanelRoom.EdgeRoom);
            _panelLayout.Spacing = Spacing - PanelRoom.EdgeRoom;
            _panelLayout.ChildAlignment = HorizontalAlignment.Center;
            _panelLayout.FitHeight = true;
            _anchor = PanelRoom.Anchor(_panel, panelY);
            _width = panelWidth;
            _inner = panelWidth - _panelLayout.Padding.Horizontal;
        }

        public SceneObject root { get; }

        /// <summary>The body's column, and the width inside the panel's padding: for parts made elsewhere.</summary>
        public Transform panel => Column();

        public float inner => _inner;

        public Text Title(string s)
        {
            var above = _body == null ? Header() : Column();
            var t = Label("Title", above, new Vector2(_inner, 60f), s, TitleSize, Ink, bold: true);
            // A short sand stroke under the title.
            var stroke = new SceneObject("Stroke", above);
            stroke.RectTransform.SizeDelta = new Vector2(72f, 6f);
            var line = stroke.AddComponent<Image>();
            line.Color = Secondary;
            line.CornerRadius = 3f;
            return t;
        }

        public Text Body(string s) => Label("Text", Column(), new Vector2(_inner, 44f), s, BodySize, Ink, bold: false);

        /// <summary>
        /// A button of the window. Its buttons stand in a row under the body, in view however far the
        /// body scrolls; the rows of a list (<paramref name="inBody"/>) scroll with it.
        /// </summary>
        public WindowButton Button(string name, string caption, bool primary, float height = ButtonHeight, bool inBody = false)
        {
            var row = inBody ? Column() : Footer();
            if (!_hasButton)
            {
                // A little more air between the words and the first button.
                _hasButton = true;
                new SceneObject("Gap", row).RectTransform.SizeDelta = new Vector2(10f, 4f);
            }
            var o = new SceneObject(name, row);
            // Hidden whole while the body's edge would cut it.
            o.AddComponent<CanvasGroup>();
            o.RectTransform.SizeDelta = new Vector2(ButtonWidth, height);
            if (!inBody)
            {
                // On a short canvas a button comes down to as tall as its words need, once the gaps have closed.
                LayoutElement.Declare(o, ButtonLeast, 0);
            }
            var image = o.AddComponent<Image>();
            image.Color = primary ? Primary : Secondary;
            image.CornerRadius = height / 2f;
            var button = o.AddComponent<Button>();
            var sound = o.AddComponent<ButtonSound>();
            var text = Label("Caption", o.Transform, new Vector2(ButtonWidth - 48f, height - 16f), caption, height < ButtonHeight ? ListCaptionSize : CaptionSize,
                primary ? PrimaryText : SecondaryText, bold: true);
            text.Alignment = TextAnchor.MiddleCenter;
            return new WindowButton(o, button, sound);
        }

        /// <summary>A list in the body that gives way once the gaps have closed, down to its least height, before the body scrolls.</summary>
        public static void Yielding(ScrollRect list, float least) =>
            LayoutElement.Declare(list.SceneObject, least, ListOrder);

        /// <summary>Body content that gives way before anything else, shrinking and then hiding, so that the window's own words and buttons stay in view.</summary>
        public static void GivesWay(SceneObject part, float least) =>
            LayoutElement.Declare(part, least, FirstOrder, hideWhenShrunk: true);

        // What gives way first: body content that can (an advertisement); then a list; then the buttons.
        private const int FirstOrder = 0;
        private const int ListOrder = 1;
        private const int FooterOrder = 1;

        public T Finish<T>(Action<T> configure) where T : BaseWindow, new()
        {
            var body = _body ?? MakeBody();
            root.AddComponent<TextScale>();
            root.AddComponent<PanelRoom>(r => r.panel = _anchor);
            root.AddComponent<FocusReveal>(f =>
            {
                f.scroll = body;
                f.buttonsBelow = _footer?.Transform;
            });
            return root.AddComponent<T>(w =>
            {
                w.canvasGroup = _group;
                w.fade = _fade;
                configure(w);
            });
        }

        // The title's place above the body, which never scrolls.
        private Transform Header()
        {
            if (_header == null)
            {
                var pad = _panelLayout.Padding;
                _panelLayout.Padding = new Padding(pad.Left, pad.Right, PanelTop, pad.Bottom);
                var o = new SceneObject("Header", _panel.Transform);
                o.RectTransform.SizeDelta = new Vector2(_inner, 0f);
                _header = o.AddComponent<VerticalLayout>();
                _header.Spacing = Spacing;
                _header.ChildAlignment = HorizontalAlignment.Center;
                _header.FitHeight = true;
            }
            return _header.Transform;
        }

        private Transform Column() => (_body ?? MakeBody()).Content!;

        // The row of buttons under the body: it never scrolls.
        private Transform Footer()
        {
            if (_footer == null)
            {
                _ = _body ?? MakeBody();
                var o = new SceneObject("Buttons", _panel.Transform);
                o.RectTransform.SizeDelta = new Vector2(_inner, 0f);
                _footer = o.AddComponent<VerticalLayout>();
                _footer.Padding = new Padding(0f, 0f, 0f, PanelRoom.EdgeRoom);
                _footer.Spacing = Spacing;
                _footer.MinSpacing = PanelRoom.LeastSpacing;
                // It gives way after the body's words have closed up, and before the body scrolls.
                LayoutElement.Declare(o, 0f, FooterOrder);
                _footer.ChildAlignment = HorizontalAlignment.Center;
                _footer.FitHeight = true;
            }
            return _footer.Transform;
        }

        private ScrollRect MakeBody()
        {
            var view = new SceneObject("Body", _panel.Transform);
            view.RectTransform.SizeDelta = new Vector2(_width, 0f);
            var scroll = view.AddComponent<ScrollRect>();
            scroll.FitContent = true;
            scroll.WholeRowsUpTo = ButtonHeight + 16f;
            var content = new SceneObject("Column", view.Transform);
            content.RectTransform.SizeDelta = new Vector2(_inner, 0f);
            content.RectTransform.Pivot = new Vector2(0.5f, 1f);
            var column = content.AddComponent<VerticalLayout>();
            column.Padding = new Padding(0f, 0f, PanelRoom.EdgeRoom, PanelRoom.EdgeRoom);
            column.Spacing = Spacing;
            column.MinSpacing = PanelRoom.LeastSpacing;
            column.ChildAlignment = HorizontalAlignment.Center;
            column.FitHeight = true;
            scroll.Content = content.RectTransform;
            // In the panel's right margin: a thumb that shows there is more, and where; only while it scrolls.
            // A long text scrolls past clipped; a button or a short line is hidden while cut.
            ListEdges.Attach(scroll, _width / 2f - 22f, 0f, Secondary, InkSoft, clipRowsTallerThan: ButtonHeight + 16f).track!.SceneObject.SetActive(false);
            _body = scroll;
            return scroll;
        }

        public static Text Label(string name, Transform parent, Vector2 size, string s, int fontSize, Color color, bool bold)
        {
            var o = new SceneObject(name, parent);
            o.RectTransform.SizeDelta = size;
            var t = o.AddComponent<Text>();
            t.Value = s;
            t.FontSize = fontSize;
            t.Color = color;
            t.Bold = bold;
            t.Wrap = true;
            t.Alignment = TextAnchor.UpperCenter;
            return t;
        }
    }

    /// <summary>A window button as built: its object, its pointer target and its press feedback.</summary>
    private readonly record struct WindowButton(SceneObject sceneObject, Button button, ButtonSound sound)
    {
        /// <summary>Binds a handler of the window to the button's click, the way a scene editor would.</summary>
        public void Bind(Action handler) => sound.m_OnClick.AddBinding(handler);
    }
}
