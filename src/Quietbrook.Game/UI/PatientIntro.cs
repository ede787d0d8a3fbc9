using Quietbrook.Game.Content;
using Quietbrook.Game.Core;
using Quietbrook.Game.Persistence;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.UI;

/// <summary>
/// The start window's optional texts for the level about to begin: who the patient is, and the
/// content note of a conversation that touches on suicide or self-harm. A text the table does not
/// have takes no room.
/// </summary>
public class PatientIntro : Component
{
    /// <summary>The one-line introduction (scene editor).</summary>
    public Text? intro;

    /// <summary>The content note (scene editor).</summary>
    public Text? note;

    protected override void OnEnable()
    {
        var gm = GameManager.Instance;
        var texts = gm.localization;
        var level = gm.userData?.level ?? 1;
        Fill(intro, texts?.findText(ContentKeys.Intro(level)));
        Fill(note, texts?.findText(ContentKeys.ContentNote(level)));
    }

    private static void Fill(Text? target, string? text)
    {
        if (target == null)
        {
            return;
        }
        target.Value = text ?? "";
        target.SceneObject.SetActive(text != null);
    }
}
