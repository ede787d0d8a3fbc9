using System.Numerics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.Storage;
using Raylib_cs;

namespace Quietbrook.Desktop.Window;

/// <summary>
/// The window's size and place across runs (kept in the preferences), and fullscreen: F11 or
/// Alt+Enter switch between the window and a borderless window covering its screen, which needs
/// no change of video mode and so works on every desktop.
/// </summary>
internal sealed class WindowPlacement
{
    private readonly Preferences _prefs;
    private readonly int _minWidth;
    private readonly int _minHeight;
    private ScreenArea _windowed;

    public WindowPlacement(Preferences prefs, int minWidth, int minHeight)
    {
        _prefs = prefs;
        _minWidth = minWidth;
        _minHeight = minHeight;
    }

    /// <summary>The window covers its screen.</summary>
    public static bool Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Puts the just-opened window where it was last time; a first run keeps the centred start.</summary>
    public void Restore()
    {
        var saved = WindowGeometry.Parse(_prefs.GetString(WindowGeometry.PrefKey, ""));
        if (saved is not { } s)
        {
            return;
        }
        var g = WindowGeometry.Place(s, Screens(), _minWidth, _minHeight);
        Raylib.SetWindowSize(g.Width, g.Height);
        Raylib.SetWindowPosition(g.X, g.Y);
        Log.Info(FormattableString.Invariant($"Window restored to {g.Width}x{g.Height} at {g.X},{g.Y}."));
    }

    /// <summary>Each frame: follows the fullscreen keys (F11, Alt+Enter).</summary>
    public void Update(InputState input)
    {
        var altEnter = (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) && Raylib.IsKeyPressed(KeyboardKey.Enter);
        if (input.GetKeyDown(Key.F11) || altEnter)
        {
            ToggleFullscreen();
        }
    }

    public void ToggleFullscreen()
    {
        if (!Fullscreen)
        {
            _windowed = Current();
        }
        Raylib.ToggleBorderlessWindowed();
        Log.Info(Fullscreen ? "Fullscreen." : "Back in the window.");
    }

    /// <summary>Keeps where the window is (the window it left, when fullscreen) for the next run.</summary>
    public void Save()
    {
        var g = Fullscreen ? _windowed : Current();
        if (g.Width > 0 && g.Height > 0)
        {
            _prefs.SetString(WindowGeometry.PrefKey, WindowGeometry.Format(g));
        }
    }

    private static ScreenArea Current()
    {
        var p = Raylib.GetWindowPosition();
        return new ScreenArea((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static List<ScreenArea> Screens()
    {
        var screens = new List<ScreenArea>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            Vector2 at = Raylib.GetMonitorPosition(i);
            var w = Raylib.GetMonitorWidth(i);
            var h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0)
            {
                screens.Add(new ScreenArea((int)at.X, (int)at.Y, w, h));
            }
        }
        return screens;
    }
}
