using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.UI;

/// <summary>A plain window that writes down its hooks, for the queue and timing tests.</summary>
public sealed class ProbeWindow : BaseWindow
{
    /// <summary>Probe windows "A", "B", "C"; "H" keeps itself hidden when closed; "Bare" is a template without a window.</summary>
    public static IEnumerable<Template> Templates()
    {
        foreach (var name in new[] { "A", "B", "C" })
        {
            yield return new Template(name, p => Make(name, p, hide: false));
        }
        yield return new Template("H", p => Make("H", p, hide: true));
        yield return new Template("Bare", p => new SceneObject("Bare", p));
    }

    public int listenersWired;
    public int listenersRemoved;
    public int hides;

    public override void initListener() => listenersWired++;

    public override void removeListener() => listenersRemoved++;

    public override void OnHide() => hides++;

    private static SceneObject Make(string name, Transform parent, bool hide)
    {
        var root = new SceneObject(name, parent);
        var group = root.AddComponent<CanvasGroup>();
        var fade = new SceneObject("fade", root.Transform).AddComponent<Image>();
        fade.RaycastTarget = true;
        root.AddComponent<ProbeWindow>(w =>
        {
            w.canvasGroup = group;
            w.fade = fade;
            w.hide = hide;
        });
        return root;
    }
}
