using System.Numerics;
using Quietbrook.Game.Gameplay;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Scenes;

/// <summary>
/// The two scenes before the game: "Splash", a calm title card over a brook of the palette's
/// greens, and "Preloader", the same room with the loading bar, where the game starts and a new
/// player is asked about ads. Both hold a pop-up manager, so the back key works in them too.
/// </summary>
public static class StartupScenes
{
    public const string SplashName = "Splash";
    public const string PreloaderName = Splash.NextScene;

    public const string Title = "Quietbrook";
    public const string Promise = "A quiet game about listening, one conversation at a time.";
    public const string LoadingCaption = "Getting the room ready";

    /// <summary>The loading bar: its centre's height and its size.</summary>
    public const float BarY = -170f;
    public static readonly Vector2 BarSize = new(440f, 16f);

    /// <summary>Registers both scenes; a bot, when given, answers the consent window.</summary>
    public static void Register(Runtime runtime, AutoPlay? autoplay = null)
    {
        runtime.Scenes.Register(SplashName, BuildSplash);
        runtime.Scenes.Register(PreloaderName, s => BuildPreloader(s, autoplay));
    }

    /// <summary>The title card; after its time the preloader follows.</summary>
    public static void BuildSplash(Scene scene)
    {
        PersistentRoot.Compose(scene.Runtime);
        var canvas = Room(scene);
        var title = Widgets.Rect("Title", canvas, 640f, 120f, 0f, 150f);
        Widgets.Label(title, Title, 88, Palette.Ink, TextAnchor.MiddleCenter, bold: true);
        var promise = Widgets.Rect("Promise", canvas, 560f, 100f, 0f, 30f);
        var text = Widgets.Label(promise, Promise, 32, Palette.Ink, TextAnchor.UpperCenter);
        text.Wrap = true;
        PopUps(scene);
        new SceneObject("Splash", scene).AddComponent<Splash>();
    }

    /// <summary>The loading room: the title, the bar and the window manager; the preloader starts the game.</summary>
    public static void BuildPreloader(Scene scene, AutoPlay? autoplay = null)
    {
        PersistentRoot.Compose(scene.Runtime);
        var canvas = Room(scene);
        var title = Widgets.Rect("Title", canvas, 640f, 100f, 0f, 150f);
        Widgets.Label(title, Title, 64, Palette.Ink, TextAnchor.MiddleCenter, bold: true);
        var caption = Widgets.Rect("LoadingCaption", canvas, BarSize.X, 40f, 0f, BarY + 40f);
        Widgets.Label(caption, LoadingCaption, 28, Palette.Ink, TextAnchor.MiddleCenter);
        var track = Widgets.Rect("LoadingTrack", canvas, BarSize.X, BarSize.Y, 0f, BarY);
        Widgets.Shape(track, Palette.Track, BarSize.Y / 2f);
        var fillObject = Widgets.Rect("LoadingBar", track.Transform, BarSize.X, BarSize.Y);
        var bar = Widgets.Shape(fillObject, Palette.Accent, BarSize.Y / 2f);
        bar.FillAmount = 0f;
        PopUps(scene);
        var preloader = new SceneObject("Preloader", scene);
        preloader.AddComponent<Preloader>(p =>
        {
            p.preloader = bar;
            p.loadingParts = [title, caption, track];
        });
        if (autoplay != null)
        {
            preloader.AddComponent<AutoPlayer>(p => p.play = autoplay);
        }
    }

    /// <summary>The cream room with the brook across its lower half; returns the canvas.</summary>
    private static Transform Room(Scene scene)
    {
        UiSystem.Of(scene.Runtime);
        var canvas = new SceneObject(MainScene.CanvasName, scene, rect: true);
        canvas.RectTransform.SizeDelta = new Vector2(CanvasSize.Width, CanvasSize.Height);
        RectAnchor.Pin(canvas, AxisAnchor.Stretch);
        var back = Widgets.Rect("Backdrop", canvas.Transform, CanvasSize.Width, CanvasSize.Height);
        Widgets.Shape(back, Palette.Background);
        RectAnchor.Pin(back, AxisAnchor.Stretch);
        // The title and the bar stay in the middle; on a short canvas the edges of the brook and the
        // blobs are cut, and nothing comes nearer the texts.
        // Three long bands, staggered like water lines, in the backdrop's quiet greens.
        Band(back.Transform, "BrookHigh", -90f, -330f, 620f, Palette.BackdropSage);
        Band(back.Transform, "BrookMiddle", 70f, -400f, 700f, Palette.Counsellor);
        Band(back.Transform, "BrookLow", -40f, -470f, 560f, Palette.BackdropSage);
        Blob(back.Transform, "SandHigh", -250f, 460f, 220f, Palette.BackdropSand);
        Blob(back.Transform, "SageHigh", 280f, 380f, 150f, Palette.BackdropSage);
        return canvas.Transform;
    }

    private static void Band(Transform parent, string name, float x, float y, float width, Color color)
    {
        var o = Widgets.Rect(name, parent, width, 34f, x, y);
        Widgets.Shape(o, color, 17f);
    }

    private static void Blob(Transform parent, string name, float x, float y, float radius, Color color)
    {
        var o = Widgets.Rect(name, parent, radius * 2f, radius * 2f, x, y);
        Widgets.Shape(o, color.WithAlpha(0.75f), radius);
    }

    private static void PopUps(Scene scene)
    {
        var popUps = new SceneObject("PopUpManager", scene);
        var factory = popUps.AddComponent<FactoryPanel>();
        factory.windowTemplates.AddRange(WindowTemplates.StartupScreens());
        popUps.AddComponent<PopUpManager>(m => m.factory = factory);
    }
}
