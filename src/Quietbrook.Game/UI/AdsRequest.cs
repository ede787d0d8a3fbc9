using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.UI;

/// <summary>
/// "AdsRequest": asks a new player once whether ads should stay non-personalised. The answer is kept
/// in the preference "npa" (1: non-personalised, -1: personalised allowed) and read by every later ad request.
/// </summary>
public class AdsRequest : BaseWindow
{
    /// <summary>The preference that keeps the answer.</summary>
    public const string NpaKey = "npa";

    /// <summary>Whether the player has answered (the preference holds 1 or -1); until then the question is asked at every start.</summary>
    public static bool Answered(Preferences? prefs) => prefs?.GetInt(NpaKey) is 1 or -1;

    /// <summary>OK: stores 1 and closes; a second press, or No during the closing, does nothing.</summary>
    public void ClickOk() => Choose(1);

    /// <summary>No: stores -1 and closes.</summary>
    public void ClickNo() => Choose(-1);

    private void Choose(int npa)
    {
        if (_isDeactiveted)
        {
            return;
        }
        var prefs = Runtime.GetService<AppHost>()?.Prefs;
        if (prefs != null)
        {
            prefs.SetInt(NpaKey, npa);
        }
        else
        {
            Log.Warning("No preferences to keep the ad choice in; it holds for this run only.");
        }
        OnDeactivated(false);
    }
}
