using Quietbrook.Game.Content;
using Quietbrook.Game.Core;
using Quietbrook.Game.Persistence;
using Quietbrook.Game.Skills;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.UI;

/// <summary>
/// The two cards beside the conversation in a wide window: on the left who the patient is and how
/// tense the conversation stands, on the right what this conversation has shown so far (first tries,
/// skills used, errors made). They say what the player would otherwise keep in their head, and
/// change only when a reply is chosen or a patient begins.
/// </summary>
public sealed class SideCards : Component, IUpdatable
{
    /// <summary>The board whose conversation the cards follow (scene editor).</summary>
    public ILevelBoard? board;

    /// <summary>The HUD's progress bar, whose fill the card's tension bar shows too.</summary>
    public Image? tensionSource;

    /// <summary>The patient card's introduction of the patient.</summary>
    public Text? intro;

    /// <summary>The card's tension bar: its track and its fill.</summary>
    public RectTransform? tensionTrack;
    public Image? tension;

    /// <summary>The conversation card's lines.</summary>
    public Text? firstTries;
    public Text? skillsUsed;
    public Text? errorsMade;

    /// <summary>The title of the conversation card.</summary>
    public const string ConversationTitle = "This conversation";

    // What the cards were last filled for.
    private int _level = -1;
    private int _lines = -1;

    public void Update()
    {
        var gm = Runtime.GetSingleton<GameManager>() is { } g && g != (Component?)null ? g : null;
        var level = board?.played.level is > 0 and var l ? l : gm?.userData?.level ?? 1;
        var lines = board?.played.lines.Count ?? 0;
        if (level != _level)
        {
            _level = level;
            _lines = -1;
            if (intro != null)
            {
                var words = gm?.localization?.findText(ContentKeys.Intro(level));
                intro.Value = words ?? "";
                intro.SceneObject.SetActive(words != null);
            }
        }
        if (lines != _lines)
        {
            _lines = lines;
            var profile = board != null ? SkillsProfile.Of(board.played) : new SkillsProfile();
            Say(firstTries, profile.FirstTriesLine());
            Say(skillsUsed, profile.SkillsLine());
            Say(errorsMade, profile.ErrorsLine());
        }
        if (tension != null)
        {
            tension.FillAmount = tensionSource?.FillAmount ?? 0f;
            var fill = tension.RectTransform;
            if (tensionTrack != null && fill.SizeDelta.X != tensionTrack.SizeDelta.X)
            {
                fill.SizeDelta = tensionTrack.SizeDelta;
            }
        }
    }

    private static void Say(Text? target, string words)
    {
        if (target != null && target.Value != words)
        {
            target.Value = words;
        }
    }
}
