using System.Globalization;
using Quietbrook.Platform.Tweening;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.UI;

/// <summary>"PopUpText": a short notice, fully visible for <see cref="VISIBLE_SECONDS"/> between its fades, that then closes itself.</summary>
public class PopUpText : BaseWindow
{
    /// <summary>Seconds from the end of the opening fade to the start of the closing one.</summary>
    public const float VISIBLE_SECONDS = 1f;

    /// <summary>The notice's text.</summary>
    public Text? text;

    /// <summary>A second line saying what the player can do instead, from the second argument; hidden without one (scene editor).</summary>
    public Text? wayOn;

    public override void init(object[] prms)
    {
        base.init(prms);
        if (text != null)
        {
            text.Value = prms is { Length: > 0 } ? Convert.ToString(prms[0], CultureInfo.InvariantCulture) ?? "" : "";
        }
        if (wayOn != null)
        {
            wayOn.Value = prms is { Length: > 1 } ? Convert.ToString(prms[1], CultureInfo.InvariantCulture) ?? "" : "";
            wayOn.SceneObject.SetActive(wayOn.Value.Length > 0);
        }
    }

    protected override void OnAnimationInEnd()
    {
        base.OnAnimationInEnd();
        Runtime.Tweens.DelayedCall(VISIBLE_SECONDS, () =>
        {
            // Delayed calls outlive their window; one that has already gone has nothing to close.
            if (this != null)
            {
                OnDeactivated(false);
            }
        });
    }
}
