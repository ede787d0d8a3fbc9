using System.Numerics;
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

    /// <summary>The chat's viewport: centre and size.</summary>
    public static readonly Vector2 ChatCentre = new(0f, 109f);
    public static readonly Vector2 ChatSize = new(680f, 854f);

    /// <summary>The answer buttons' centres across, and their width.</summary>
    public const float AnswerX = 175f;
    public const float AnswerWidth = 334f;
    public const float AnswerHeight = 206f;

    /// <summary>The progress bar: its centre's height and its size.</summary>
    public const float BarY = -372f;
    public static readonly Vector2 BarSize = new(600f, 14f);

    /// <summary>The top bar's centre height and height.</summary>
    public const float TopBarY = 590f;
    public const float TopBarHeight = 100f;

    /// <summary>Horizontal travel, in canvas units, that makes a finger's move a swipe.</summary>
    public const float SwipeRange = 120f;

    /// <summary>Textures of the settings button and the sound switch.</summary>
    public const string GearTexture = "textures/gear.png";
    public const string SoundOnTexture = "textures/sound_on.png";
    public const string SoundOffTexture = "textures/sound_off.png";

    /// <summary>Registers the scene with the runtime; a bot, when given, plays it.</summary>
    public static void Register(Runtime runtime, AutoPlay? autoplay = null) =>
        runtime.scenes.Register(Name, s => Build(s, autoplay));

    /// <summary>Builds the scene's objects.</summary>
    public static void Build(Scene scene, AutoPlay? autoplay = null)
    {
        UiSystem.Of(scene.runtime);
        var camera = new SceneObject(CameraName, scene);
        camera.transform.localPosition = CameraStartPosition;
        camera.transform.localEulerAngles = CameraStartAngles;
        camera.AddComponent<MotionCamera>();

        var canvas = new SceneObject(CanvasName, scene, rect: true);
        canvas.rectTransform.sizeDelta = new Vector2(CanvasSize.Width, CanvasSize.Height);
        Backdrop(canvas.transform, camera.transform);
        var chatPanel = Chat(canvas.transform);
        var hud = Hud(canvas.transform);
        var topPanel = TopBar(canvas.transform, scene.runtime);

        var popUps = new SceneObject("PopUpManager", scene);
        var factory = popUps.AddComponent<FactoryPanel>();
        WindowTemplates.AddTo(factory);
        popUps.AddComponent<PopUpManager>(m => m.factory = factory);

        var boardObject = new SceneObject("Board", scene);
        boardObject.AddComponent<Board>(b =>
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
        });
        if (autoplay != null)
        {
            boardObject.AddComponent<AutoPlayer>(p =>
            {
                p.play = autoplay;
                p.uiManager = hud;
            });
        }
    }

    private static void Backdrop(Transform canvas, Transform camera)
    {
        var back = Widgets.Rect("Backdrop", canvas, 1120f, 1720f);
        Widgets.Shape(back, Palette.Background);
        // Drawn once into a picture and shown as one quad until the camera or the window changes.
        back.AddComponent<CachedLayer>();
        var layer = back.AddComponent<CameraLayer>();
        layer.cameraTransform = camera;
        // Laid out for the playing pose: the glide ends on the backdrop as drawn here.
        layer.restPosition = MotionCamera.PlayPosition;
        layer.restEulerAngles = MotionCamera.PlayAngles;
        Blob(back.transform, "SandHigh", -270f, 430f, 300f, Palette.BackdropSand);
        Blob(back.transform, "SageLow", 300f, -170f, 380f, Palette.BackdropSage);
        Blob(back.transform, "SandLow", -230f, -560f, 240f, Palette.BackdropSand);
        Blob(back.transform, "SageHigh", 290f, 560f, 190f, Palette.BackdropSage);
    }

    private static void Blob(Transform parent, string name, float x, float y, float radius, Color color)
    {
        var o = Widgets.Rect(name, parent, radius * 2f, radius * 2f, x, y);
        Widgets.Shape(o, color.WithAlpha(0.75f), radius);
    }

    private static chat Chat(Transform canvas)
    {
        var view = Widgets.Rect("Chat", canvas, ChatSize.X, ChatSize.Y, ChatCentre.X, ChatCentre.Y);
        var scroll = view.AddComponent<ScrollRect>();
        var content = Widgets.Rect("Content", view.transform, ChatBubbles.RowWidth, 0f, 0f, ChatSize.Y / 2f);
        content.rectTransform.pivot = new Vector2(0.5f, 1f);
        var column = content.AddComponent<VerticalLayout>();
        // The column lays the bubbles out itself: stacked by their wrapped heights, as wide as a row.
        column.fitWidth = true;
        column.fitHeight = true;
        column.childAlignment = HorizontalAlignment.Center;
        column.spacing = 12f;
        column.padding = new Padding(0f, 0f, 18f, 24f);
        scroll.content = content.rectTransform;
        return view.AddComponent<chat>(c =>
        {
            c.mentalMessage = ChatBubbles.CounsellorTemplate();
            c.patientMessage = ChatBubbles.PatientTemplate();
            c.content = content;
            c.scrollRect = scroll;
            c.rectTransform = content.rectTransform;
        });
    }

    private static UIManager Hud(Transform canvas)
    {
        var root = Widgets.Rect("UIManager", canvas, CanvasSize.Width, CanvasSize.Height);
        var group = root.AddComponent<CanvasGroup>();

        var caption = Widgets.Rect("BarCaption", root.transform, BarSize.X, 28f, 0f, BarY + 26f);
        var question = Widgets.Label(caption, "Tension", 20, Palette.SoftInk, TextAnchor.MiddleLeft);
        var track = Widgets.Rect("ProgressTrack", root.transform, BarSize.X, BarSize.Y, 0f, BarY);
        Widgets.Shape(track, Palette.Track, BarSize.Y / 2f);
        var fillObject = Widgets.Rect("ProgressFill", track.transform, BarSize.X, BarSize.Y);
        var fill = Widgets.Shape(fillObject, Palette.Accent, BarSize.Y / 2f);
        fill.fillAmount = 0f;

        var (left, leftCaption) = AnswerButton(root.transform, "AnswerLeft", -AnswerX);
        var (right, rightCaption) = AnswerButton(root.transform, "AnswerRight", AnswerX);
        // The key hints hang under their buttons and come and go with them.
        var leftKey = KeyHint(left.transform, "KeyLeft", "1");
        var rightKey = KeyHint(right.transform, "KeyRight", "2");

        root.AddComponent<AnswerButtonsFit>(f =>
        {
            // One steady height: the bar above them never moves, and a long reply gets a smaller font.
            f.minHeight = AnswerHeight;
            f.maxHeight = AnswerHeight;
            f.left = left.sceneObject.rectTransform;
            f.right = right.sceneObject.rectTransform;
            f.leftCaption = leftCaption;
            f.rightCaption = rightCaption;
        });
        return root.AddComponent<UIManager>(u =>
        {
            u.canvasGroup = group;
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
        var o = Widgets.Rect(name, parent, AnswerWidth, 128f, x, -542f);
        Widgets.Shape(o, Palette.Accent, 28f);
        o.AddComponent<Button>();
        var button = o.AddComponent<ButtonSound>();
        var captionObject = Widgets.Rect("Caption", o.transform, AnswerWidth - 44f, 84f);
        var caption = Widgets.Label(captionObject, "", 27, Palette.OnAccent, TextAnchor.MiddleCenter);
        caption.lineSpacing = 1.05f;
        return (button, caption);
    }

    private static Text KeyHint(Transform button, string name, string key)
    {
        var o = Widgets.Rect(name, button, 60f, 24f, 0f, -AnswerHeight / 2f - 17f);
        return Widgets.Label(o, key, 18, Palette.SoftInk, TextAnchor.MiddleCenter);
    }

    private static TopPanel TopBar(Transform canvas, Runtime runtime)
    {
        // The options panel lies under the bar, so it slides out from behind it.
        var options = Widgets.Rect("Options", canvas, 568f, 308f, 0f, TopPanel.StartY);
        var optionsGroup = options.AddComponent<CanvasGroup>();
        // A sand rim keeps the card apart from the bubbles it slides over.
        Widgets.Shape(options, Palette.Track, 34f);
        Widgets.Shape(Widgets.Rect("Card", options.transform, 560f, 300f), Palette.Patient, 30f);
        var title = Widgets.Rect("Title", options.transform, 480f, 50f, 0f, 96f);
        Widgets.Label(title, "Options", 32, Palette.Ink, TextAnchor.MiddleCenter, bold: true);
        var soundSwitch = Widgets.Rect("SoundSwitch", options.transform, 420f, 100f, 0f, -30f);
        Widgets.Shape(soundSwitch, Palette.TopBar, 50f);
        soundSwitch.AddComponent<Button>();
        var soundButton = soundSwitch.AddComponent<ButtonSound>();
        var iconObject = Widgets.Rect("SoundIcon", soundSwitch.transform, 60f, 60f, -130f, 0f);
        var soundOn = runtime.GetSingleton<GameManager>() is { } gm && gm != (Component?)null && gm._soundManager != null
            ? gm._soundManager.IsPlaySound
            : true;
        var icon = Widgets.Shape(iconObject, Palette.Accent, 0f, soundOn ? SoundOnTexture : SoundOffTexture);
        var label = Widgets.Rect("SoundLabel", soundSwitch.transform, 220f, 60f, 40f, 0f);
        Widgets.Label(label, "Sound", 30, Palette.Ink, TextAnchor.MiddleLeft);
        var hint = Widgets.Rect("Hint", options.transform, 480f, 34f, 0f, -116f);
        Widgets.Label(hint, "The session waits while this is open.", 20, Palette.SoftInk, TextAnchor.MiddleCenter);

        var bar = Widgets.Rect("TopPanel", canvas, CanvasSize.Width, TopBarHeight, 0f, TopBarY);
        Widgets.Shape(bar, Palette.TopBar);
        var caption = Widgets.Rect("Level", bar.transform, 520f, TopBarHeight, -70f, 0f);
        var level = Widgets.Label(caption, TopPanel.Caption, 34, Palette.Ink, TextAnchor.MiddleLeft, bold: true);
        var settings = Widgets.Rect("SettingsButton", bar.transform, 76f, 76f, 298f, 0f);
        Widgets.Shape(settings, Palette.Background, 38f);
        settings.AddComponent<Button>();
        var settingsButton = settings.AddComponent<ButtonSound>();
        // The gear turns, not the button: a press during the turn must not stop it.
        var gear = Widgets.Rect("Gear", settings.transform, 50f, 50f);
        Widgets.Shape(gear, Palette.Ink, 0f, GearTexture);

        var panel = bar.AddComponent<TopPanel>(p =>
        {
            p.level = level;
            p.Options = options;
            p.optionsCanvas = optionsGroup;
            p.sound = icon;
            p.settingButton = gear;
            p.soundon = SoundOnTexture;
            p.soundoff = SoundOffTexture;
        });
        settingsButton.m_OnClick.AddBinding(panel.onClickOptions);
        soundButton.m_OnClick.AddBinding(panel.onClickSound);
        return panel;
    }
}
