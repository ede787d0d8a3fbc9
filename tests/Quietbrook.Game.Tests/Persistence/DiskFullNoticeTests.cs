/*
 * Checks what the player and the log are told when a save fails. The cases start a level in a
 * SceneWorld, make the saver's beforeReplace hook throw, and look for the notice after each frame
 * through afterStep. A full disk gives one notice and one log line until a save succeeds, while
 * another failure is only logged.
 */
using Quietbrook.Game.Gameplay;
using Quietbrook.Game.Persistence;
using Quietbrook.Game.Tests.Gameplay;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.Tests.Persistence;

/// <summary>A disk too full for the save is told once on screen and once in the log, not once per save.</summary>
public sealed class DiskFullNoticeTests
{
    /// <summary>
    /// Matches the text as well as the name, so a pop-up with another message is not taken for the
    /// notice.
    /// </summary>
    private static PopUpText? Notice(SceneWorld w) =>
        w.runtime.Find(FactoryPanel.PopUpText)?.GetComponent<PopUpText>() is { } p && p.text?.Value == DatabaseManagerMobile.DiskFullText ? p : null;

    [Fact]
    public void Saves_that_find_the_disk_full_are_told_once_and_again_only_after_one_went_through()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        // The hook below captures this variable, so changing it later decides whether the next
        // save fails.
        var full = true;
        // Each failed save names a temporary file of its own, as the system's message does.
        w.game.saver.beforeReplace = temp =>
        {
            if (full)
            {
                throw new IOException($"No space left on device : '{temp}'");
            }
        };
        using var cap = Log.Capture();
        // A set of pop-up objects counts a notice once however many frames it stays up; a second
        // notice counts only as a new object.
        var shown = new HashSet<PopUpText>();
        w.afterStep = () =>
        {
            if (Notice(w) is { } p)
            {
                shown.Add(p);
            }
        };

        w.Answer(right: true);
        w.Answer(right: true);
        w.WaitForWindow(FactoryPanel.WIN_LEVEL_PANEL);
        w.RunUntil(() => shown.Count > 0, what: "the notice");
        // More saves on the same full disk: a counter, the sound switch.
        w.game.userData.reffererInfo.AddParametr("TotalBannerAdsShown");
        w.game.database.SaveUserData(false, null, null);
        w.Run(3);

        Assert.Single(shown);
        Assert.Single(cap.Lines, l => l.StartsWith(DatabaseManagerMobile.DiskFullText, StringComparison.Ordinal));
        // The system's own message must not reach the log as a line: it names a different
        // temporary file each time, so repeats would not look alike.
        Assert.DoesNotContain(cap.Lines, l => l.StartsWith("No space left", StringComparison.Ordinal));

        // One successful save ends the silence, so the next failure is told again and both counts
        // go from one to two.
        full = false;
        w.game.database.SaveUserData(false, null, null);
        full = true;
        w.game.database.SaveUserData(false, null, null);
        w.RunUntil(() => shown.Count == 2, what: "the second notice");
        Assert.Equal(2, cap.Lines.Count(l => l.StartsWith(DatabaseManagerMobile.DiskFullText, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failure_that_is_not_a_full_disk_is_only_logged()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        w.game.saver.beforeReplace = _ => throw new UnauthorizedAccessException("Access to the path is denied.");
        using var cap = Log.Capture();
        var shown = false;
        // Accumulates over the frames, so a notice that had closed again before the check would
        // still be caught.
        w.afterStep = () => shown |= Notice(w) != null;

        w.game.database.SaveUserData(false, null, null);
        w.Run(2);

        Assert.False(shown);
        Assert.Single(cap.Lines, l => l == "Access to the path is denied.");
    }
}
