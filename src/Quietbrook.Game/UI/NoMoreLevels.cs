using Quietbrook.Game.Ads;
using Quietbrook.Game.Core;
using Quietbrook.Game.Skills;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.UI;

/// <summary>
/// "NoMoreLevels": every patient has been heard. The game ends somewhere from here: the past
/// conversations can be read again, the patients met again from the first (the save keeps the
/// finished game), the game left, or the companion app's store page opened.
/// </summary>
public class NoMoreLevels : BaseWindow
{
    /// <summary>The skills profile across the patients heard, its title and its lines (scene editor); hidden when none is kept.</summary>
    public Platform.UI.Text? profileTitle;
    public Platform.UI.Text? profileText;

    public override void init(object[] prms)
    {
        base.init(prms);
        var lines = ProfileLines(ILevelBoard.Of(Runtime)?.skills);
        if (profileTitle != null)
        {
            profileTitle.Value = lines.Count > 0 ? lines[0] : "";
            profileTitle.SceneObject.SetActive(lines.Count > 0);
        }
        if (profileText != null)
        {
            profileText.Value = string.Join("\n", lines.Skip(1));
            profileText.SceneObject.SetActive(lines.Count > 0);
        }
        if (lines.Count > 0)
        {
            Log.Info($"The last window: {lines[0]}: {string.Join(" ", lines.Skip(1))}");
        }
    }

    /// <summary>The profile across every patient whose conversation is kept, title first; none when none is.</summary>
    public static IReadOnlyList<string> ProfileLines(SkillsFile? skills)
    {
        if (skills == null || skills.levels.Count == 0)
        {
            return [];
        }
        var total = skills.Total();
        var patients = total.conversations == 1 ? "1 patient" : $"{total.conversations.ToString(System.Globalization.CultureInfo.InvariantCulture)} patients";
        List<string> lines =
        [
            $"Your skills across {patients}",
            $"First-try wins: {total.firstTryWins.ToString(System.Globalization.CultureInfo.InvariantCulture)} of {patients}.",
        ];
        lines.AddRange(total.Lines());
        return lines;
    }

    /// <summary>Opens the companion application, or its store page.</summary>
    public void OnClickOtherGame() => GameManager.Instance.adManager?.launch();

    /// <summary>Opens the list of past conversations over this window.</summary>
    public void OnClickReadAgain()
    {
        if (_isDeactiveted)
        {
            return;
        }
        Runtime.Find("PopUpManager")?.GetComponent<PopUpManager>()?.ShowOnly(FactoryPanel.PAST_CONVERSATIONS, false, null, []);
    }

    /// <summary>Meets every patient again from the first; the saved level stays where the finished game put it.</summary>
    public void OnClickStartAgain()
    {
        var board = ILevelBoard.Of(Runtime);
        if (_isDeactiveted || board == null)
        {
            return;
        }
        OnDeactivated(false);
        Runtime.Find(StartLevelPanel.MainCameraName)?.GetComponent<MotionCamera>()?.init();
        board.ReplayFromFirst();
    }

    /// <summary>Leaves the game.</summary>
    public void OnClickLeave() => LeaveGame("the last window");
}
