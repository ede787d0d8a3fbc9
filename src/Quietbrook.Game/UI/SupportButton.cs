using Quietbrook.Game.Content;
using Quietbrook.Game.Core;
using Quietbrook.Game.Persistence;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.UI;

/// <summary>
/// The "Need support?" button of the start, win and lose windows: there only for a level with a
/// content note, since those are the conversations that may stir something up; it opens the
/// support window on top.
/// </summary>
public class SupportButton : Component
{
    /// <summary>True on the win and lose windows: the level that was just played, not the one saved.</summary>
    public bool levelPlayed;

    protected override void OnEnable()
    {
        var gm = GameManager.Instance;
        var level = gm.userData?.level ?? 1;
        if (levelPlayed && ILevelBoard.Of(Runtime) is { played.level: > 0 } board)
        {
            level = board.played.level;
        }
        SceneObject.SetActive(gm.localization?.findText(ContentKeys.ContentNote(level)) != null);
    }

    /// <summary>The button: the support window opens over this one.</summary>
    public void Open() => SupportEntry.Open(Runtime);
}
