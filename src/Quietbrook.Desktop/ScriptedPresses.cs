using System.Collections;
using System.Globalization;
using System.Numerics;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.UI;

namespace Quietbrook.Desktop;

/// <summary>
/// Presses named buttons ("--press SettingsButton@4,SoundSwitch@6"), through the same path as a
/// pointer, and keys ("Key:Escape@8") as the keyboard would: for demos, screenshots and window tests
/// of a given state. The seconds are the game's clock (the one --exit-after counts too), so a busy
/// machine that runs fewer frames moves the presses with the game. A button is pressed, in the
/// list's order, at its time or as soon after as it is there and can take the press (active, reached
/// by a pointer at its centre, in an open window, neither moving nor fading); one that cannot by the
/// next entry's time, and within <see cref="Patience"/> seconds, is reported and the next entry goes on.
/// </summary>
internal sealed class ScriptedPresses
{
    /// <summary>A day: later than any demo runs, and a bound that NaN and the infinities fail.</summary>
    private const float LatestPress = 24 * 3600;
    /// <summary>The start of an entry that names a key rather than a button.</summary>
    public const string KeyPrefix = "Key:";
    /// <summary>Seconds of the game's clock a press waits for its button after its time, before it is reported.</summary>
    public const float Patience = 10f;
    /// <summary>Seconds a press that comes late, after the next entry's time, still waits: a few frames for its button to hold still.</summary>
    private const float Grace = 1f;

    private readonly Runtime _runtime;
    private readonly List<(string name, float at)> _presses;
    private int _next;
    private bool _waiting;

    private ScriptedPresses(Runtime runtime, List<(string name, float at)> presses)
    {
        _runtime = runtime;
        _presses = presses;
    }

    /// <summary>True while a press that is due waits for its button: a run asked to end now ends after it.</summary>
    public bool Waiting => _waiting;

    /// <summary>Reads the list and starts pressing; throws <see cref="ArgumentException"/> on a bad entry. Null when there is no list.</summary>
    public static ScriptedPresses? Schedule(Runtime runtime, string? spec)
    {
        if (spec == null)
        {
            return null;
        }
        var presses = new List<(string name, float at)>();
        foreach (var entry in spec.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var at = entry.LastIndexOf('@');
            if (at <= 0 || !float.TryParse(entry[(at + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !(seconds >= 0f && seconds <= LatestPress))
            {
                throw new ArgumentException($"option --press needs NAME@SECONDS entries, not '{entry}'");
            }
            var name = entry[..at];
            if (name.StartsWith(KeyPrefix, StringComparison.Ordinal) && KeyNamed(name[KeyPrefix.Length..]) == null)
            {
                throw new ArgumentException($"option --press names no key: '{name[KeyPrefix.Length..]}' (keys: {string.Join(", ", Enum.GetNames<Key>())})");
            }
            presses.Add((name, seconds));
        }
        // Stable, so two entries at one time keep the order they were given in.
        var ordered = presses.Select((p, i) => (p, i)).OrderBy(x => x.p.at).ThenBy(x => x.i).Select(x => x.p).ToList();
        var script = new ScriptedPresses(runtime, ordered);
        runtime.SetService(script);
        runtime.Dispatcher.Post(script.Run());
        return script;
    }

    /// <summary>The key a name says: a key's own name (Escape, Digit1), or a digit alone (1 is Digit1); never a number's place in the list.</summary>
    public static Key? KeyNamed(string name)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            return Key.Digit0 + (name[0] - '0');
        }
        return name.Length > 0 && char.IsAsciiLetter(name[0]) && Enum.TryParse<Key>(name, ignoreCase: false, out var key) ? key : null;
    }

    /// <summary>
    /// True once a run's --exit-after has come on the game's clock and no press that is due still
    /// waits for its button; never when <paramref name="exitAfter"/> is 0.
    /// </summary>
    public static bool ExitDue(Runtime runtime, double exitAfter) =>
        exitAfter > 0 && runtime.Time.UnscaledTime >= exitAfter && runtime.GetService<ScriptedPresses>() is not { Waiting: true };

    /// <summary>Reports every press the run ended before making, so a script cut short says so.</summary>
    public void ReportUnmade()
    {
        for (var i = _next; i < _presses.Count; i++)
        {
            var (name, at) = _presses[i];
            if (name.StartsWith(KeyPrefix, StringComparison.Ordinal))
            {
                Log.Warning($"--press: {LogText.Escape(name)} was not pressed at {Seconds(at)} s: the run ended first");
                continue;
            }
            var why = i == _next && _waiting ? "the run ended while it waited for the button" : "the run ended first";
            Log.Warning($"--press: no button '{LogText.Escape(name)}' could be pressed at {Seconds(at)} s: {why}");
        }
    }

    private IEnumerator Run()
    {
        for (; _next < _presses.Count; _next++)
        {
            var (name, at) = _presses[_next];
            var wait = at - _runtime.Time.UnscaledTime;
            if (wait > 0f)
            {
                yield return Wait.RealSeconds(wait);
            }
            if (name.StartsWith(KeyPrefix, StringComparison.Ordinal))
            {
                var input = _runtime.GetService<InputState>();
                if (input == null)
                {
                    Log.Warning($"--press: no keyboard to press {LogText.Escape(name)} on");
                    continue;
                }
                input.SimulateKey(KeyNamed(name[KeyPrefix.Length..])!.Value);
                continue;
            }
            _waiting = true;
            // The next entry keeps its own time: a script that checks a button is not there goes on as written.
            var giveUpAt = Math.Max(_runtime.Time.UnscaledTime, at) + Patience;
            if (_next + 1 < _presses.Count)
            {
                giveUpAt = Math.Min(giveUpAt, Math.Max(_presses[_next + 1].at, _runtime.Time.UnscaledTime + Grace));
            }
            Sighting? last = null;
            while (true)
            {
                var button = _runtime.Find(name)?.GetComponent<ButtonSound>();
                var seen = Sight(button);
                // Seen the same on two frames running: it has stopped moving and fading in.
                if (seen != null && seen == last && ScreenPresses.TryPress(button))
                {
                    break;
                }
                if (_runtime.Time.UnscaledTime >= giveUpAt)
                {
                    Log.Warning($"--press: no button '{LogText.Escape(name)}' could be pressed at {Seconds(at)} s: {Missing(button)} until {Seconds(_runtime.Time.UnscaledTime)} s");
                    break;
                }
                last = seen;
                yield return null;
            }
            _waiting = false;
        }
    }

    /// <summary>Where a button that could take a press now is, and how opaque; null when it could not.</summary>
    private static Sighting? Sight(ButtonSound? button)
    {
        if (!ScreenPresses.CanPress(button))
        {
            return null;
        }
        for (var t = button!.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<BaseWindow>() is { } window && !ScreenPresses.IsOpen(window))
            {
                return null;
            }
        }
        // Its size may pulse; where it is and how opaque it is say whether it is still coming in.
        return new Sighting(ScreenPresses.Centre(button), CanvasGroup.AlphaAt(button.Transform));
    }

    private static string Missing(ButtonSound? button)
    {
        if (button == null)
        {
            return "none of that name was shown";
        }
        if (!ScreenPresses.CanPress(button))
        {
            return "it was covered or not interactable";
        }
        return "its window was not open or it did not hold still";
    }

    private static string Seconds(float s) => s.ToString("0.###", CultureInfo.InvariantCulture);

    private sealed record Sighting(Vector2 Centre, float Alpha);
}
