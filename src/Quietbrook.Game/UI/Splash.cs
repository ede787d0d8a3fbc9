using Quietbrook.Game.Core;
using Quietbrook.Game.Persistence;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Tweening;

namespace Quietbrook.Game.UI;

/// <summary>The splash scene's component: after 3 s of real time the preloader scene loads.</summary>
public class Splash : Component
{
    /// <summary>Seconds the title card stays.</summary>
    public const float Duration = 3f;

    /// <summary>The scene that follows.</summary>
    public const string NextScene = "Preloader";

    private DelayedCall? _next;

    protected override void Start()
    {
        _next = Runtime.Tweens.DelayedCall(Duration, () => Runtime.Scenes.LoadSceneAsync(NextScene));
        // The save is read while the title card shows, so a large one is in before the preloader asks for it.
        if (Runtime.GetService<SaveReadAhead>() is { } ahead && Runtime.GetSingleton<GameManager>() is { } game)
        {
            ahead.Begin(game.saver, Runtime.Dispatcher);
        }
    }

    // A splash that goes early (the game quit) must not load the next scene after it.
    protected override void OnDestroy() => _next?.Kill();
}
