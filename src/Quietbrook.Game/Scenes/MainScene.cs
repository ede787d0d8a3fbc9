using System.Numerics;
using Quietbrook.Game.Audio;
using Quietbrook.Game.Core;
using Quietbrook.Game.Gameplay;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Scenes;

/// <summary>
/// The game scene "Main": a cream backdrop seen through the camera, the chat filling the middle,
/// the display with the progress bar and the two answer buttons below it, the top bar with the
/// patient number and the sliding options, the window manager, the board, and the keyboard.
/// </summary>
public static class MainScene
{
    public const string Name = "Main";
    public const string CameraName = "Main Camera";
    public const string CanvasName = "Canvas";

    /// <summary>Where the camera waits before the first level; it glides to its playing pose from here.</summary>
    public static readonly Vector3 CameraStartPosition = new(1.2f, 1.5f, -5.3f);
    public static readonly Vector3 CameraStartAngles = new(7f, 0f, 0f);

    /// <summary>The chat's viewport: centre and size as first built (the answer buttons' height then sets its bottom).</summary>
    public static readonly Vector2 ChatCentre = new(0f, 160f);
    public static readonly Vector2 ChatSize = new(CanvasSize.Width - 2f * (Layout.Margin - 20f), 752f);

    /// <summary>The answer buttons' centres across, and their width.</summary>
    public const float AnswerX = Layout.AnswerX;
    public const float AnswerWidth = Layout.AnswerWidth;
    public const float AnswerHeight = 206f;

    /// <summary>How much narrower than its button a reply's caption is, and how far in from the button's left edge its key hint sits.</summary>
    public const float AnswerCaptionRoom = 44f;
    public const float KeyHintInset = 44f;

    /// <summary>The progress bar: its centre's height (as first built) and its size.</summary>
    public const float BarY = -270f;
    public static readonly Vector2 BarSize = new(Layout.ContentWidth, 14f);

    /// <summary>The top bar's centre height and height.</summary>
    public const float TopBarY = Layout.TopBarY;
    public const float TopBarHeight = Layout.TopBarHeight;

    /// <summary>Font sizes at the normal text size: the answer captions and the key hints.</summary>
    public const int AnswerFontSize = 27;
    public const int KeyHintSize = Layout.SmallestText;

    /// <summary>Horizontal travel, in canvas units, that makes a finger's move a swipe.</summary>
    public const float SwipeRange = 120f;

    /// <summary>Textures of the settings button and the sound switch.</summary>
    public const string GearTexture = "textures/gear.png";
    public const string SoundOnTexture = "textures/sound_on.png";
    public const string SoundOffTexture = "textures/sound_off.png";
    public const string MusicOnTexture = "textures/music_on.png";
    public const string MusicOffTexture = "textures/music_off.png";

    /// <summary>Registers the scene with the runtime; a bot, when given, plays it.</summary>
    public static void Register(Runtime runtime, AutoPlay? autoplay = null) =>
        runtime.Scenes.Register(Name, s => Build(s, autoplay));

    /// <summary>Builds the scene's objects.</summary>
    public static void Build(Scene scene, AutoPlay? autoplay = null)
    {
        UiSystem.Of(scene.Runtime);
        var camera = new SceneObject(CameraName, scene);
        camera.Transform.LocalPosition = CameraStartPosition;
        camera.Transform.LocalEulerAngles = CameraStartAngles;
        camera.AddComponent<MotionCamera>();

        var canvas = new SceneObject(CanvasName, scene, rect: true);
        canvas.RectTransform.SizeDelta = new Vector2(CanvasSize.Width, CanvasSize.Height);
        // Everything is built for the portrait canvas; in a wide window the canvas is shorter, and
        // what keeps to its top or bottom edge is pinned there.
        RectAnchor.Pin(canvas, AxisAnchor.Stretch);
        var backdrop = Backdrop(canvas.Transform, camera.Transform);
        // What the chat's bubbles are made at: the column's width, which a wide window changes.
        var measure = new BubbleMeasure();
        var chatPanel = Chat(canvas.Transform, measure);
        var hud = Hud(canvas.Transform, chatPanel);
        var (patientCard, conversationCard, cards) = SideCards(canvas.Transform, hud.progressBar!);
        var topPanel = TopBar(canvas.Transform, scene.Runtime);
        // Across, the scene follows the canvas's width; the heights are the fitters'.
        canvas.AddComponent<LandscapeLayout>(l =>
        {
            RectTransform find(string name) => Under(canvas.Transform, name) ?? throw new InvalidOperationException("Main has no " + name);
            l.measure = measure;
            l.canvasWide = [canvas.RectTransform, hud.SceneObject.RectTransform, find("Answers"), find("OptionsDim"), find("TopPanel")];
            l.backdrop = backdrop.RectTransform;
            l.chatView = chatPanel.scrollRect;
            l.chatContent = chatPanel.content!.RectTransform;
            l.contentWide = [find("ProgressTrack"), find("ProgressFill"), find("BarCaption")];
            l.left = hud.buttonTrue!.SceneObject.RectTransform;
            l.right = hud.buttonFalse!.SceneObject.RectTransform;
            l.leftCaption = hud.trueAnswerText!.SceneObject.RectTransform;
            l.rightCaption = hud.falseAnswerText!.SceneObject.RectTransform;
            l.leftHint = find("KeyLeft");
            l.rightHint = find("KeyRight");
            l.fit = hud.SceneObject.GetComponent<AnswerButtonsFit>();
            l.barCaption = find("Level");
            l.settingsButton = find("SettingsButton");
            l.leftCard = patientCard;
            l.rightCard = conversationCard;
        });

        var popUps = new SceneObject("PopUpManager", scene);
        var factory = popUps.AddComponent<FactoryPanel>();
        WindowTemplates.AddTo(factory);
        popUps.AddComponent<PopUpManager>(m => m.factory = factory);

        var boardObject = new SceneObject("Board", scene);
        cards.board = boardObject.AddComponent<Board>(b =>
        {
            b.uiManager = hud;
            b.wChatPanel = chatPanel;
            b.topPanel = topPanel;
        });
        // Swipes answer nothing here; they are read and logged.
        boardObject.AddComponent<SwipeController>(sw => sw.swipeRange = SwipeRange);
        boardObject.AddComponent<KeyboardControls>(k =>
        {
            k.uiManager = hud;
            k.chatPanel = chatPanel;
            k.topPanel = topPanel;
        });
        if (autoplay != null)
        {
            boardObject.AddComponent<AutoPlayer>(p =>
            {
                p.play = autoplay;
                p.uiManager = hud;
                p.chatPanel = chatPanel;
            });
        }
    }

    // The first rectangle of that name under a root, depth first.
    private static RectTransform? Under(Transform root, string name)
    {
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.SceneObject.Name == name && child is RectTransform rt)
            {
                return rt;
            }
            if (Under(child, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private static SceneObject Backdrop(Transform canvas, Transform camera)
    {
        var back = Widgets.Rect("Backdrop", canvas, 1120f, 1720f);
        Widgets.Shape(back, Palette.Background);
        RectAnchor.Pin(back, AxisAnchor.Stretch);
        // Drawn once into a picture and shown as one quad until the camera or the window changes.
        back.AddComponent<CachedLayer>();
        var layer = back.AddComponent<CameraLayer>();
        layer.CameraTransform = camera;
        // Laid out for the playing pose: the glide ends on the backdrop as drawn here.
        layer.RestPosition = MotionCamera.PlayPosition;
        layer.RestEulerAngles = MotionCamera.PlayAngles;
        Blob(back.Transform, "SandHigh", -270f, 430f, 300f, Palette.BackdropSand);
        Blob(back.Transform, "SageLow", 300f, -170f, 380f, Palette.BackdropSage);
        Blob(back.Transform, "SandLow", -230f, -560f, 240f, Palette.BackdropSand);
        Blob(back.Transform, "SageHigh", 290f, 560f, 190f, Palette.BackdropSage);
        return back;
    }

    private static void Blob(Transform parent, string name, float x, float y, float radius, Color color)
    {
        var o = Widgets.Rect(name, parent, radius * 2f, radius * 2f, x, y);
        Widgets.Shape(o, color.WithAlpha(0.75f), radius);
    }

    private static chat Chat(Transform canvas, BubbleMeasure measure)
    {
        var view = Widgets.Rect("Chat", canvas, ChatSize.X, ChatSize.Y, ChatCentre.X, ChatCentre.Y);
        var scroll = view.AddComponent<ScrollRect>();
        var content = Widgets.Rect("Content", view.Transform, ChatBubbles.RowWidth, 0f, 0f, ChatSize.Y / 2f);
        content.RectTransform.Pivot = new Vector2(0.5f, 1f);
        var column = content.AddComponent<VerticalLayout>();
        // The column lays the bubbles out itself: stacked by their wrapped heights, as wide as a row.
        column.FitWidth = true;
        column.FitHeight = true;
        column.ChildAlignment = HorizontalAlignment.Center;
        column.Spacing = 12f;
        column.Padding = new Padding(0f, 0f, 18f, 24f);
        scroll.Content = content.RectTransform;
        // The bubbles follow high contrast as they come; their sizes are the chat's.
        content.AddComponent<TextScale>(t => t.sizes = false);
        return view.AddComponent<chat>(c =>
        {
            c.mentalMessage = ChatBubbles.CounsellorTemplate(measure);
            c.patientMessage = ChatBubbles.PatientTemplate(measure);
            c.thinkingMessage = ChatBubbles.ThinkingTemplate(measure);
            c.content = content;
            c.scrollRect = scroll;
            c.rectTransform = content.RectTransform;
        });
    }

    private static UIManager Hud(Transform canvas, chat chatPanel)
    {
        var root = Widgets.Rect("UIManager", canvas, CanvasSize.Width, CanvasSize.Height);
        RectAnchor.Pin(root, AxisAnchor.Stretch);
        var group = root.AddComponent<CanvasGroup>();

        var caption = Widgets.Rect("BarCaption", root.Transform, BarSize.X, 32f, 0f, BarY + 32f);
        var question = Widgets.Label(caption, "Tension", Layout.SmallestText, Palette.SoftInk, TextAnchor.MiddleLeft);
        var track = Widgets.Rect("ProgressTrack", root.Transform, BarSize.X, BarSize.Y, 0f, BarY);
        Widgets.Shape(track, Palette.Track, BarSize.Y / 2f);
        var fillObject = Widgets.Rect("ProgressFill", track.Transform, BarSize.X, BarSize.Y);
        var fill = Widgets.Shape(fillObject, Palette.Accent, BarSize.Y / 2f);
        fill.FillAmount = 0f;

        // Both buttons under one group, which fades and slides them in and out together.
        var answers = Widgets.Rect("Answers", root.Transform, CanvasSize.Width, CanvasSize.Height);
        RectAnchor.Pin(answers, AxisAnchor.Stretch);
        var answersGroup = answers.AddComponent<CanvasGroup>();
        answersGroup.Alpha = 0f;
        var (left, leftCaption) = AnswerButton(answers.Transform, "AnswerLeft", -AnswerX);
        var (right, rightCaption) = AnswerButton(answers.Transform, "AnswerRight", AnswerX);
        // The key hints sit like key caps on the buttons' top edges and come and go with them.
        var (leftKey, leftKeyRect) = KeyHint(left.Transform, "KeyLeft", "1");
        var (rightKey, rightKeyRect) = KeyHint(right.Transform, "KeyRight", "2");

        var fit = root.AddComponent<AnswerButtonsFit>(f =>
        {
            // One steady height: the bar above them never moves, and a long reply gets a smaller font.
            f.minHeight = AnswerHeight;
            f.maxHeight = AnswerHeight;
            f.shortMinHeight = AnswerHeight;
            f.fontSize = AnswerFontSize;
            f.left = left.SceneObject.RectTransform;
            f.right = right.SceneObject.RectTransform;
            f.leftCaption = leftCaption;
            f.rightCaption = rightCaption;
            f.leftHint = leftKeyRect;
            f.rightHint = rightKeyRect;
            f.bar = track.RectTransform;
            f.barCaption = caption.RectTransform;
            f.chatView = chatPanel.scrollRect;
        });
        // The bar's caption, the key caps and the replies follow high contrast; their sizes are the follower's.
        root.AddComponent<TextScale>(t => t.sizes = false);
        root.AddComponent<TextSizeFollower>(t =>
        {
            t.fit = fit;
            t.chatPanel = chatPanel;
            t.answerHeight = AnswerHeight;
            t.answerFontSize = AnswerFontSize;
            t.bubbleFontSize = ChatBubbles.FontSize;
            t.barCaption = question;
        });
        return root.AddComponent<UIManager>(u =>
        {
            u.canvasGroup = group;
            u.answersGroup = answersGroup;
            u.progressBar = fill;
            u.buttonTrue = left;
            u.buttonFalse = right;
            u.trueAnswerText = leftCaption;
            u.falseAnswerText = rightCaption;
            u.leftSwipeText = leftKey;
            u.rightSwipeText = rightKey;
            u.quenstionText = question;
        });
    }

    private static (ButtonSound button, Text caption) AnswerButton(Transform parent, string name, float x)
    {
        var o = Widgets.Rect(name, parent, AnswerWidth, 128f, x, Layout.ContentBottom + AnswerHeight / 2f);
        Widgets.Shape(o, Palette.Accent, 28f);
        o.AddComponent<Button>();
        var button = o.AddComponent<ButtonSound>();
        var captionObject = Widgets.Rect("Caption", o.Transform, AnswerWidth - AnswerCaptionRoom, 84f);
        var caption = Widgets.Label(captionObject, "", AnswerFontSize, Palette.OnAccent, TextAnchor.MiddleCenter);
        caption.LineSpacing = 1.05f;
        return (button, caption);
    }

    private static (Text text, RectTransform rect) KeyHint(Transform button, string name, string key)
    {
        // A small cream key cap with a dark rim, at the button's top-left corner.
        var o = Widgets.Rect(name, button, 48f, 40f, -AnswerWidth / 2f + KeyHintInset, AnswerHeight / 2f);
        Widgets.Shape(o, Palette.SoftInk, 10f);
        var cap = Widgets.Rect("Cap", o.Transform, 44f, 36f);
        Widgets.Shape(cap, Palette.Patient, 8f);
        var text = Widgets.Label(cap, key, KeyHintSize, Palette.Ink, TextAnchor.MiddleCenter, bold: true);
        return (text, o.RectTransform);
    }

    /// <summary>The cards beside the column in a wide window: their corner, their room inside, and the space between their lines.</summary>
    public const float SideCardRadius = 30f;
    public static readonly Padding SideCardPadding = new(32f, 32f, 28f, 32f);
    public const float SideCardSpacing = 14f;
    public const int SideTitleSize = 30;
    public const string PatientCardTitle = "Your patient";

    private static (RectTransform patient, RectTransform conversation, SideCards cards) SideCards(Transform canvas, Image tensionSource)
    {
        var patient = SideCard(canvas, "PatientCard");
        SideText(patient, "Title", PatientCardTitle, SideTitleSize, Palette.Ink, bold: true);
        var intro = SideText(patient, "Intro", "", ChatBubbles.FontSize, Palette.Ink);
        SideText(patient, "TensionCaption", "Tension", Layout.SmallestText, Palette.SoftInk);
        var track = Widgets.Rect("TensionTrack", patient.Transform.Find("Body")!.Find("Content")!, 100f, BarSize.Y);
        Widgets.Shape(track, Palette.Track, BarSize.Y / 2f);
        var fill = Widgets.Shape(Widgets.Rect("TensionFill", track.Transform, 100f, BarSize.Y), Palette.Accent, BarSize.Y / 2f);
        fill.FillAmount = 0f;

        var conversation = SideCard(canvas, "ConversationCard");
        SideText(conversation, "Title", Game.UI.SideCards.ConversationTitle, SideTitleSize, Palette.Ink, bold: true);
        var firstTries = SideText(conversation, "FirstTries", "", Layout.SmallestText, Palette.SoftInk);
        var skills = SideText(conversation, "SkillsUsed", "", Layout.SmallestText, Palette.SoftInk);
        var errors = SideText(conversation, "ErrorsMade", "", Layout.SmallestText, Palette.SoftInk);

        var cards = patient.AddComponent<SideCards>(c =>
        {
            c.tensionSource = tensionSource;
            c.intro = intro;
            c.tensionTrack = track.RectTransform;
            c.tension = fill;
            c.firstTries = firstTries;
            c.skillsUsed = skills;
            c.errorsMade = errors;
        });
        return (patient.RectTransform, conversation.RectTransform, cards);
    }

    private static SceneObject SideCard(Transform canvas, string name)
    {
        // Hidden until the canvas is wide enough to hold it; it hangs from its top edge, as tall as its
        // lines, and where the canvas is too short for them (the largest text) they scroll inside it.
        var card = Widgets.Rect(name, canvas, LandscapeColumns.MinSideWidth, 100f);
        card.RectTransform.Pivot = new Vector2(0.5f, 1f);
        Widgets.Shape(card, Palette.Patient, SideCardRadius).RaycastTarget = true;
        var body = Widgets.Rect("Body", card.Transform, LandscapeColumns.MinSideWidth, 100f);
        body.RectTransform.Pivot = new Vector2(0.5f, 1f);
        var scroll = body.AddComponent<ScrollRect>();
        var content = Widgets.Rect("Content", body.Transform, LandscapeColumns.MinSideWidth, 100f);
        content.RectTransform.Pivot = new Vector2(0.5f, 1f);
        var column = content.AddComponent<VerticalLayout>();
        column.FitHeight = true;
        column.ControlChildWidth = true;
        column.Padding = SideCardPadding;
        column.Spacing = SideCardSpacing;
        scroll.Content = content.RectTransform;
        // Lines the card shows only in part are not drawn, and a thumb in its right margin says there is more.
        ListEdges.Attach(scroll, 0f, 0f, Palette.TopBar, Palette.SoftInk, clipRowsTallerThan: 120f);
        // The player's text size and contrast, like every other card's.
        card.AddComponent<TextScale>();
        card.SetActive(false);
        return card;
    }

    private static Text SideText(SceneObject card, string name, string words, int size, Color color, bool bold = false)
    {
        var text = Widgets.Label(Widgets.Rect(name, card.Transform.Find("Body")!.Find("Content")!, 100f, 40f), words, size, color, TextAnchor.UpperLeft, bold);
        text.Wrap = true;
        return text;
    }

    /// <summary>The options card's width, and the height it has with four rows; each further row adds <see cref="OptionRowStep"/>.</summary>
    public static readonly Vector2 OptionsSize = new(Layout.ContentWidth, 760f);
    public const float OptionRowHeight = 76f;

    /// <summary>How far below the card's top edge the first row sits, and from one row to the next.</summary>
    public const float FirstRowFromTop = 136f;

    /// <summary>How far below the card's top edge the scroll view of the rows begins.</summary>
    public const float BodyFromTop = 90f;
    public const float OptionRowStep = 96f;

    /// <summary>From the rows' view to Close, and from Close to the card's bottom edge; the room under the hint in the view.</summary>
    public const float BodyToClose = 5f;
    public const float CloseFromBottom = 22f;
    public const float RowsEndRoom = 8f;

    /// <summary>From the canvas's top edge to the open card's top edge.</summary>
    public static float OptionsOpenGap => CanvasSize.Height / 2f - (TopPanel.OpenY + OptionsSize.Y / 2f);

    // A column that stacks its children from its top edge down and is as tall as they are.
    private static void Column(SceneObject o, Padding padding, float spacing)
    {
        o.AddComponent<VerticalLayout>(l =>
        {
            l.FitHeight = true;
            l.ChildAlignment = HorizontalAlignment.Keep;
            l.Padding = padding;
            l.Spacing = spacing;
        });
        LayoutElement.Declare(o, 0f, 0);
    }

    public const string OptionsHint = "Nothing can be answered while this is open.";
    public const string KeyList =
        "Keys: 1 or Left and 2 or Right answer.\nSpace or a click shows a line whole.\nTab or the arrows move, Enter or Space presses.\nO or F1 opens and closes this. V reads the game aloud.";

    private static TopPanel TopBar(Transform canvas, Runtime runtime)
    {
        // Under the options: a dim over the game that takes every press, so nothing behind is answered.
        var dimObject = Widgets.Rect("OptionsDim", canvas, CanvasSize.Width, CanvasSize.Height);
        var dim = Widgets.Shape(dimObject, Palette.Dim);
        RectAnchor.Pin(dimObject, AxisAnchor.Stretch);
        dim.Alpha = 0f;
        dim.RaycastTarget = true;
        dimObject.SetActive(false);

        // The options panel lies under the bar, so it slides out from behind it. Its top edge stays
        // where four rows put it; each further row makes the card longer downwards, down to a gutter
        // over the banner's strip of the canvas it opens on, wherever the slide has it now.
        var options = Widgets.Rect("Options", canvas, OptionsSize.X + 8f, OptionsSize.Y + 8f, 0f, TopPanel.StartY);
        var optionsGroup = options.AddComponent<CanvasGroup>();
        var slide = options.AddComponent<RectAnchor>();
        slide.KeepInside = true;
        slide.Margins = new Padding(0f, 0f, OptionsOpenGap - 4f, Layout.BannerStripHeight + Layout.Gutter - 4f);
        options.AddComponent<VerticalLayout>(l => l.ChildAlignment = HorizontalAlignment.Keep);
        // A sand rim keeps the card apart from the bubbles it slides over.
        var rim = Widgets.Rect("Rim", options.Transform, OptionsSize.X + 8f, OptionsSize.Y + 8f);
        Widgets.Shape(rim, Palette.Track, 34f);
        Column(rim, new Padding(4f, 4f, 4f, 4f), 0f);
        var card = Widgets.Rect("Card", rim.Transform, OptionsSize.X, OptionsSize.Y);
        var cardImage = Widgets.Shape(card, Palette.Patient, 30f);
        cardImage.RaycastTarget = true;
        // Under the title the rows' view, then Close; the view gives way (it scrolls) down to a row.
        Column(card, new Padding(0f, 0f, BodyFromTop, CloseFromBottom), BodyToClose);
        var top = OptionsSize.Y / 2f;
        var title = Widgets.Rect("Title", card.Transform, 480f, 50f, 0f, top - 56f);
        Widgets.Label(title, "Options", 34, Palette.Ink, TextAnchor.MiddleCenter, bold: true);
        LayoutElement.Ignore(title);
        RectAnchor.Pin(title, AxisAnchor.Max);

        // The rows, the key list and the hint lie in a scroll view between the title and Close: on a
        // short canvas the card is shorter, they scroll, and the focused row is kept in view.
        var body = Widgets.Rect("Body", card.Transform, OptionsSize.X, 0f);
        var scroll = body.AddComponent<ScrollRect>();
        scroll.FitContent = true;
        LayoutElement.Declare(body, OptionRowStep, 0);
        var content = Widgets.Rect("Content", body.Transform, OptionsSize.X, 0f);
        content.RectTransform.Pivot = new Vector2(0.5f, 1f);
        scroll.Content = content.RectTransform;
        content.AddComponent<VerticalLayout>(l =>
        {
            l.FitHeight = true;
            l.ChildAlignment = HorizontalAlignment.Keep;
            l.Padding = new Padding(0f, 0f, FirstRowFromTop - BodyFromTop - OptionRowHeight / 2f, RowsEndRoom);
            l.Spacing = OptionRowStep - OptionRowHeight;
        });

        // The rows, top to bottom, in the order the keyboard visits them: a new row is one more line
        // here. Sound and music share the first row, half each.
        var rows = new OptionRows(content.Transform, BodyFromTop);
        var (soundButton, soundLabel, soundSwitch) = rows.Add("SoundSwitch", "Sound: on", half: -1);
        var (musicButton, musicLabel, musicSwitch) = rows.Add("MusicSwitch", "", half: 1);
        // The right half stands beside the left one where it was built: the column hangs from its top edge.
        LayoutElement.Ignore(musicSwitch);
        var (textSizeButton, textSizeLabel, _) = rows.Add("TextSizeSwitch", "");
        var (lineSpacingButton, lineSpacingLabel, _) = rows.Add("LineSpacingSwitch", "");
        var (fontButton, fontLabel, _) = rows.Add("FontSwitch", "");
        var (contrastButton, contrastLabel, _) = rows.Add("HighContrastSwitch", "");
        var (motionButton, motionLabel, _) = rows.Add("MotionSwitch", "");
        var (voicingButton, voicingLabel, _) = rows.Add("SelfVoicingSwitch", "Self-voicing: off");
        var (adsButton, adsLabel, _) = rows.Add("AdsSwitch", "");
        var (supportButton, _, _) = rows.Add(SupportEntry.ObjectName, SupportEntry.Caption);
        supportButton.m_OnClick.AddBinding(() => SupportEntry.Open(runtime));

        var sounds = runtime.GetSingleton<GameManager>() is { } gm && gm != (Component?)null ? gm._soundManager : null;
        var soundOn = sounds?.IsPlaySound ?? true;
        var iconObject = Widgets.Rect("SoundIcon", soundSwitch.Transform, 52f, 52f, HalfIconX, 0f);
        var icon = Widgets.Shape(iconObject, Palette.Ink, 0f, soundOn ? SoundOnTexture : SoundOffTexture);
        soundLabel.Value = soundOn ? TopPanel.SoundOnWords : TopPanel.SoundOffWords;
        var musicOn = sounds?.IsPlayMusic ?? true;
        var musicIcon = Widgets.Shape(Widgets.Rect("MusicIcon", musicSwitch.Transform, 52f, 52f, HalfIconX, 0f), Palette.Ink, 0f, musicOn ? MusicOnTexture : MusicOffTexture);
        musicLabel.Value = musicOn ? TopPanel.MusicOnWords : TopPanel.MusicOffWords;

        // The key list and the hint under the rows take the lines their texts need at the player's size.
        var keys = Widgets.Rect("KeyList", content.Transform, OptionsSize.X - 80f, 130f);
        var keyText = Widgets.Label(keys, KeyList, Layout.SmallestText, Palette.SoftInk, TextAnchor.MiddleLeft);
        keyText.Wrap = true;
        var hint = Widgets.Rect("Hint", content.Transform, OptionsSize.X - 80f, 34f);
        var hintText = Widgets.Label(hint, OptionsHint, Layout.SmallestText, Palette.SoftInk, TextAnchor.MiddleCenter);
        hintText.Wrap = true;
        // The rows' edges: a row the view shows only in part is not drawn (the key list, read as it
        // scrolls past, is clipped), and a thumb in the card's right margin says there are more rows.
        ListEdges.Attach(scroll, OptionsSize.X / 2f - 20f, 0f, Palette.TopBar, Palette.SoftInk, clipRowsTallerThan: 120f);
        // The row the keyboard's focus comes to scrolls into view, its ring and some air with it.
        options.AddComponent<FocusReveal>(f =>
        {
            f.scroll = scroll;
            f.room = 14f;
        });
        var close = Widgets.Rect("OptionsClose", card.Transform, 260f, 76f);
        Widgets.Shape(close, Palette.Accent, 38f);
        close.AddComponent<Button>();
        var closeButton = close.AddComponent<ButtonSound>();
        Widgets.Label(Widgets.Rect("Caption", close.Transform, 240f, 60f), "Close", 30, Palette.OnAccent, TextAnchor.MiddleCenter, bold: true);
        // Every text of the card at the player's size; the key list and the hint take the lines they need.
        options.AddComponent<TextScale>(t => t.growing = [keyText, hintText]);

        var bar = Widgets.Rect("TopPanel", canvas, CanvasSize.Width, TopBarHeight, 0f, TopBarY);
        Widgets.Shape(bar, Palette.TopBar);
        RectAnchor.Pin(bar, AxisAnchor.Max);
        var captionWidth = 520f;
        var caption = Widgets.Rect("Level", bar.Transform, captionWidth, TopBarHeight, Layout.Left + captionWidth / 2f, 0f);
        var level = Widgets.Label(caption, TopPanel.Caption, 34, Palette.Ink, TextAnchor.MiddleLeft, bold: true);
        var settings = Widgets.Rect("SettingsButton", bar.Transform, 76f, 76f, CanvasSize.Width / 2f - Layout.Margin - 38f, 0f);
        Widgets.Shape(settings, Palette.Background, 38f);
        settings.AddComponent<Button>();
        var settingsButton = settings.AddComponent<ButtonSound>();
        // The gear turns, not the button: a press during the turn must not stop it.
        var gear = Widgets.Rect("Gear", settings.Transform, 50f, 50f);
        Widgets.Shape(gear, Palette.Ink, 0f, GearTexture);

        bar.AddComponent<TextScale>(t => t.sizes = false);
        var panel = bar.AddComponent<TopPanel>(p =>
        {
            p.level = level;
            p.Options = options;
            p.optionsCanvas = optionsGroup;
            p.sound = icon;
            p.settingButton = gear;
            p.soundon = SoundOnTexture;
            p.soundoff = SoundOffTexture;
            p.dim = dim;
            p.soundLabel = soundLabel;
            p.musicLabel = musicLabel;
            p.music = musicIcon;
            p.musicon = MusicOnTexture;
            p.musicoff = MusicOffTexture;
            p.textSizeLabel = textSizeLabel;
            p.lineSpacingLabel = lineSpacingLabel;
            p.fontLabel = fontLabel;
            p.contrastLabel = contrastLabel;
            p.motionLabel = motionLabel;
            p.adsLabel = adsLabel;
            p.voicingLabel = voicingLabel;
            p.settingsButton = settingsButton;
            p.optionButtons = [.. rows.buttons, closeButton];
            p.optionsBody = scroll;
        });
        settingsButton.m_OnClick.AddBinding(panel.onClickOptions);
        closeButton.m_OnClick.AddBinding(panel.onClickOptions);
        soundButton.m_OnClick.AddBinding(panel.onClickSound);
        musicButton.m_OnClick.AddBinding(panel.onClickMusic);
        textSizeButton.m_OnClick.AddBinding(panel.onClickTextSize);
        lineSpacingButton.m_OnClick.AddBinding(panel.onClickLineSpacing);
        fontButton.m_OnClick.AddBinding(panel.onClickFont);
        contrastButton.m_OnClick.AddBinding(panel.onClickHighContrast);
        motionButton.m_OnClick.AddBinding(panel.onClickMotion);
        voicingButton.m_OnClick.AddBinding(panel.onClickSelfVoicing);
        adsButton.m_OnClick.AddBinding(panel.onClickAds);
        return panel;
    }

    /// <summary>The gap between the two halves of a shared row, and where a half row's icon sits.</summary>
    public const float HalfRowGap = 16f;
    private const float HalfRowWidth = (Layout.ContentWidth - 80f - HalfRowGap) / 2f;
    private const float HalfIconX = -HalfRowWidth / 2f + 44f;

    /// <summary>The options' rows as they are added, one under the other, and their buttons in that order.</summary>
    private sealed class OptionRows(Transform options, float top)
    {
        private int _rows;

        public List<ButtonSound> buttons { get; } = new();

        /// <summary>How far below the card's top edge the last row added sits.</summary>
        public float lastFromTop { get; private set; }

        /// <summary>A row across the card, or (half -1, then half 1) the left and right halves of one row.</summary>
        public (ButtonSound button, Text label, SceneObject row) Add(string name, string words, int half = 0)
        {
            if (half <= 0)
            {
                lastFromTop = FirstRowFromTop + OptionRowStep * _rows++;
            }
            var row = OptionRow(options, name, top - lastFromTop, words, half);
            buttons.Add(row.button);
            return row;
        }
    }

    private static (ButtonSound button, Text label, SceneObject row) OptionRow(Transform options, string name, float y, string words, int half)
    {
        var width = half == 0 ? OptionsSize.X - 80f : HalfRowWidth;
        var row = Widgets.Rect(name, options, width, OptionRowHeight, half * (HalfRowWidth + HalfRowGap) / 2f, y);
        Widgets.Shape(row, Palette.TopBar, OptionRowHeight / 2f);
        // Hidden whole, caption and all, while the scrolled rows' edge would cut it.
        row.AddComponent<CanvasGroup>();
        row.AddComponent<Button>();
        var button = row.AddComponent<ButtonSound>();
        // Every caption starts where the half rows' start after their icon, so the card reads as one column.
        var labelObject = half == 0
            ? Widgets.Rect("Label", row.Transform, width - 126f, 60f, 23f, 0f)
            : Widgets.Rect("Label", row.Transform, width - 96f, 60f, 38f, 0f);
        var label = Widgets.Label(labelObject, words, 30, Palette.Ink, TextAnchor.MiddleLeft);
        return (button, label, row);
    }
}
