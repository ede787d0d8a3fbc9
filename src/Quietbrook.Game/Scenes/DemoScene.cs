using System.Collections;
using System.Numerics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Tweening;

namespace Quietbrook.Game.Scenes;

/// <summary>A busy stand-in scene: rows of objects with looping tweens and routines, for measuring the runtime.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>Builds the scene: <paramref name="objects"/> objects, every fifth with an endless tween.</summary>
    public static void Build(Scene scene, int objects = 500, int tweens = 100)
    {
        var root = new SceneObject("DemoRoot", scene, rect: true);
        root.RectTransform.SizeDelta = new Vector2(Platform.UI.CanvasSize.Width, Platform.UI.CanvasSize.Height);
        Platform.UI.RectAnchor.Pin(root, Platform.UI.AxisAnchor.Stretch);
        var every = Math.Max(1, objects / Math.Max(1, tweens));
        var made = 0;
        for (var i = 0; i < objects; i++)
        {
            var o = new SceneObject($"Dot{i}", root.Transform);
            o.Transform.LocalPosition = new Vector3(-300f + i % 20 * 30f, 500f - i / 20 * 40f, 0f);
            if (i % every == 0 && made < tweens)
            {
                made++;
                o.Transform.MoveLocalY(o.Transform.LocalPosition.Y - 20f, 0.8f + i % 7 * 0.1f)
                    .SetEase(Ease.Linear)
                    .SetLoops(-1, LoopType.Yoyo);
            }
        }
        root.AddComponent<Spinner>();
    }

    /// <summary>Turns the demo root with a routine that waits in real and scaled time in turn.</summary>
    private sealed class Spinner : Component
    {
        private static readonly Wait Tick = Wait.Seconds(0.25f);
        private static readonly Wait RealTick = Wait.RealSeconds(0.25f);

        protected override void Start() => StartRoutine(Spin());

        private IEnumerator Spin()
        {
            while (true)
            {
                yield return Tick;
                Transform.LocalEulerAngles = new Vector3(0f, 0f, (Transform.LocalEulerAngles.Z + 0.5f) % 2f);
                yield return RealTick;
                yield return null;
                yield return Wait.EndOfFrame;
            }
        }
    }
}
