using System.Globalization;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.Services.Ads;

/// <summary>
/// What coming back to the game means on a desktop. A phone's app comes to the foreground rarely; a
/// desktop window gains and loses the focus all the time (a glance at another window, a dialog, the
/// game's own links opening a browser). A regained focus counts as a return only after the window
/// was minimised, or after it was away for <see cref="LongAbsenceSeconds"/> or more, and never when
/// the absence began with a link the game itself opened.
/// </summary>
public sealed class DesktopReturn
{
    /// <summary>An absence at least this long is a return, minimised or not.</summary>
    public const double LongAbsenceSeconds = 30;

    /// <summary>A focus lost this soon after the game opened a link was lost to that link.</summary>
    public const double LinkSeconds = 10;

    private readonly Func<double> _clock;
    private double? _awaySince;
    private bool _minimisedAway;
    private bool _linkAway;
    private double? _linkOpenedAt;

    /// <summary>A rule over a clock in seconds.</summary>
    public DesktopReturn(Func<double> clock) => _clock = clock;

    /// <summary>The game opened a link (a press on an ad, the companion's page).</summary>
    public void LinkOpened() => _linkOpenedAt = _clock();

    /// <summary>The window was minimised (true) or restored (false).</summary>
    public void Minimised(bool minimised)
    {
        if (minimised)
        {
            _minimisedAway = true;
        }
    }

    /// <summary>The window lost the focus; <paramref name="minimised"/> says whether it is minimised now.</summary>
    public void FocusLost(bool minimised)
    {
        var now = _clock();
        _awaySince = now;
        _minimisedAway = minimised;
        _linkAway = _linkOpenedAt is { } at && now - at <= LinkSeconds;
        _linkOpenedAt = null;
    }

    /// <summary>The window has the focus again: true when that is a return; the verdict is logged.</summary>
    public bool FocusRegained()
    {
        if (_awaySince is not { } since)
        {
            return false;
        }
        var away = Math.Max(0, _clock() - since);
        _awaySince = null;
        var seconds = away.ToString("0.#", CultureInfo.InvariantCulture);
        if (_linkAway)
        {
            Log.Info($"Back after {seconds} s at a link the game opened: not a return, no app-open ad.");
            return false;
        }
        if (_minimisedAway)
        {
            Log.Info($"Back after {seconds} s minimised: a return.");
            return true;
        }
        if (away >= LongAbsenceSeconds)
        {
            Log.Info($"Back after {seconds} s away: a return.");
            return true;
        }
        Log.Info($"Back after {seconds} s away: a focus change, not a return.");
        return false;
    }
}
