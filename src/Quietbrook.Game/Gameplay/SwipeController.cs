using System.Numerics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.Gameplay;

/// <summary>
/// Turns horizontal swipes into <see cref="OnLeft"/> and <see cref="OnRight"/>: a finger judged when
/// it is lifted (release mode, the default) or as soon as it has travelled far enough (move mode),
/// and on the desktop also mouse drags. Nothing answers by swiping; a swipe is logged.
/// </summary>
public class SwipeController : Component, IUpdatable
{
    public Vector2 startTouchPosition;
    public Vector2 currentPosition;
    public Vector2 endTouchPosition;
    public bool stopTouch;

    /// <summary>Horizontal travel in pixels that must be exceeded (from the scene; 0 when unset).</summary>
    public float swipeRange;

    public Vector2 firstPressPos;
    public Vector2 secondPressPos;
    public Vector2 currentSwipe;

    /// <summary>True: release mode; false: move mode.</summary>
    public bool enableSlowSwipe = true;

    /// <summary>Whether mouse drags count too; by default on desktop builds and in the editor.</summary>
    public bool? readMouse;

    /// <summary>A left swipe.</summary>
    public event Action? OnLeft;

    /// <summary>A right swipe.</summary>
    public event Action? OnRight;

    private InputState? Input => Runtime.GetService<InputState>();

    public void Update()
    {
        if (enableSlowSwipe)
        {
            slowSwipe();
        }
        else
        {
            fastSwipe();
        }
        if (readMouse ?? IsDesktop())
        {
            Swipe();
        }
    }

    /// <summary>One frame of release mode.</summary>
    public void slowSwipe()
    {
        var input = Input;
        if (input == null || input.TouchCount == 0)
        {
            return;
        }
        var touch = input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            startTouchPosition = touch.Position;
        }
        if (touch.Phase == TouchPhase.Ended)
        {
            endTouchPosition = touch.Position;
            var d = endTouchPosition - startTouchPosition;
            if (d.X < -swipeRange)
            {
                OnLeft?.Invoke();
                Log.Info("Left");
            }
            else if (d.X > swipeRange)
            {
                Log.Info("Right");
                OnRight?.Invoke();
            }
        }
    }

    /// <summary>One frame of move mode.</summary>
    public void fastSwipe()
    {
        var input = Input;
        if (input == null || input.TouchCount == 0)
        {
            return;
        }
        var touch = input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            startTouchPosition = touch.Position;
        }
        if (touch.Phase == TouchPhase.Moved)
        {
            currentPosition = touch.Position;
            var d = currentPosition - startTouchPosition;
            if (!stopTouch)
            {
                if (d.X < -swipeRange)
                {
                    OnLeft?.Invoke();
                    Log.Info("Left");
                    stopTouch = true;
                }
                else if (d.X > swipeRange)
                {
                    Log.Info("Right");
                    stopTouch = true;
                    OnRight?.Invoke();
                }
            }
        }
        if (touch.Phase == TouchPhase.Ended)
        {
            stopTouch = false;
            endTouchPosition = touch.Position;
        }
    }

    /// <summary>One frame of mouse reading: a drag within 30 degrees of the horizontal, judged when the button goes up.</summary>
    public void Swipe()
    {
        var input = Input;
        if (input == null)
        {
            return;
        }
        if (input.PointerDown)
        {
            firstPressPos = input.PointerPosition;
        }
        if (!input.PointerUp)
        {
            // Judged once per drag: a finished drag must not report again every frame.
            return;
        }
        secondPressPos = input.PointerPosition;
        var d = secondPressPos - firstPressPos;
        currentSwipe = d == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(d);
        if (currentSwipe.X < 0f && currentSwipe.Y > -0.5f && currentSwipe.Y < 0.5f)
        {
            Log.Info("left swipe");
            OnLeft?.Invoke();
        }
        if (currentSwipe.X > 0f && currentSwipe.Y > -0.5f && currentSwipe.Y < 0.5f)
        {
            Log.Info("right swipe");
            OnRight?.Invoke();
        }
    }

    /// <summary>Switches between release mode and move mode.</summary>
    public void changeMode() => enableSlowSwipe = !enableSlowSwipe;

    private bool IsDesktop()
    {
        var platform = Runtime.GetService<AppHost>()?.Platform;
        return platform is PlatformId.WindowsEditor or PlatformId.LinuxDesktop or PlatformId.WindowsDesktop or PlatformId.MacDesktop;
    }
}
