using Quietbrook.Game.Analytics;
using Quietbrook.Game.Content;
using Quietbrook.Game.Core;
using Quietbrook.Game.Persistence;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Tweening;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.UI;

/// <summary>"StartLevel": shown before every new patient; its play button starts the level once the window has closed.</summary>
public class StartLevelPanel : BaseWindow
{
    /// <summary>The object carrying the camera move.</summary>
    public const string MainCameraName = "Main Camera";

    /// <summary>The play button.</summary>
    public SceneObject? ButtonPlay;

    /// <summary>The caption that names the patient, if the window has one.</summary>
    public Text? patientCaption;

    /// <summary>The window's line of text, if it has one.</summary>
    public Text? bodyText;

    /// <summary>What the line says on the very first level: who the player is and how to play (scene editor).</summary>
    public string? firstLevelText;

    /// <summary>What the line says when the same patient's conversation is started over (scene editor).</summary>
    public string? againText;

    /// <summary>Handed to the window when its start was already counted and logged (a conversation started over).</summary>
    public const string StartCounted = "start counted";

    private bool _startCounted;

    public override void init(object[] prms)
    {
        base.init(prms);
        _startCounted = prms?.Contains(StartCounted) == true;
        if (ButtonPlay != null && Moves())
        {
            AttentionPulse.OnButton(this, ButtonPlay, ButtonPlay.Transform.LocalScale.X + 0.1f);
        }
        if (patientCaption != null)
        {
            patientCaption.Value = TopPanel.CaptionFor(PlayerLevel());
        }
        FirstStartWords();
        var level = PlayerLevel();
        var hasNote = GameManager.Instance.localization?.findText(ContentKeys.ContentNote(level)) != null;
        Log.Info(hasNote
            ? $"Start window: {TopPanel.CaptionFor(level)}, with its content note."
            : $"Start window: {TopPanel.CaptionFor(level)}.");
    }

    // The very first level says who the player is, how to answer and what the bar means. A
    // conversation started over is no new patient, and the player has already been told how to play.
    private void FirstStartWords()
    {
        if (bodyText != null && againText != null && _startCounted)
        {
            bodyText.Value = againText;
        }
        else if (bodyText != null && firstLevelText != null && PlayerLevel() == 1)
        {
            bodyText.Value = firstLevelText;
        }
    }

    /// <summary>The play button: the window closes, the camera makes its opening move and the start is counted and logged.</summary>
    public void onClickPlay()
    {
        if (_isDeactiveted)
        {
            return;
        }
        OnDeactivated(false);
        var camera = Runtime.Find(MainCameraName)?.GetComponent<MotionCamera>();
        camera?.init();
        if (_startCounted)
        {
            return;
        }
        var userData = GameManager.Instance.userData;
        userData?.reffererInfo?.AddParametr(AnalyticsParametr.TotalLevelSeen);
        AnalyticsManager.LogEvent(AnalyticsEvents.LevelStart, AnalyticsEvents.LevelAsText(PlayerLevel()));
    }

    /// <summary>Opening starts: the top bar now names the patient this window introduces.</summary>
    public override void OnShow() => Runtime.Find(FocusRing.TopPanelName)?.GetComponent<TopPanel>()?.ShowPatient(PlayerLevel());

    // The patient about to be met: the one played again after the last, else the player's own.
    private int PlayerLevel() => ILevelBoard.Of(Runtime)?.PlayingLevel ?? GameManager.Instance.userData?.level ?? 1;
}
