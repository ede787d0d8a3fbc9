using System.Collections;
using System.Globalization;
using Quietbrook.Game.Gameplay;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Input;

namespace Quietbrook.Desktop;

/// <summary>
/// Presses named buttons at given seconds of real time ("--press SettingsButton@4,SoundSwitch@6"),
/// through the same path as a pointer, and keys ("Key:Escape@8") as the keyboard would: for demos,
/// screenshots and window tests of a given state.
/// </summary>
internal static class ScriptedPresses
{
    /// <summary>A day: later than any demo runs, and a bound that NaN and the infinities fail.</summary>
    private const float LatestPress = 24 * 3600;
    /// <summary>The start of an entry that names a key rather than a button.</summary>
    public const string KeyPrefix = "Key:";

    /// <summary>Reads the list and starts pressing; throws <see cref="ArgumentException"/> on a bad entry.</summary>
    public static void Schedule(Runtime runtime, string? spec)
    {
        if (spec == null)
        {
            return;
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
        presses.Sort((a, b) => a.at.CompareTo(b.at));
        runtime.dispatcher.Post(Run(runtime, presses));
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

    private static IEnumerator Run(Runtime runtime, List<(string name, float at)> presses)
    {
        foreach (var (name, at) in presses)
        {
            var wait = at - runtime.time.unscaledTime;
            if (wait > 0f)
            {
                yield return Wait.RealSeconds(wait);
            }
            if (name.StartsWith(KeyPrefix, StringComparison.Ordinal))
            {
                var input = runtime.GetService<InputState>();
                if (input == null)
                {
                    Log.Warning($"--press: no keyboard to press {LogText.Escape(name)} on");
                    continue;
                }
                input.SimulateKey(KeyNamed(name[KeyPrefix.Length..])!.Value);
                continue;
            }
            var button = runtime.Find(name)?.GetComponent<ButtonSound>();
            if (!ScreenPresses.TryPress(button))
            {
                Log.Warning($"--press: no button '{LogText.Escape(name)}' could be pressed at {at.ToString(CultureInfo.InvariantCulture)} s");
            }
        }
    }
}
