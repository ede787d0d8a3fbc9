using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.UI;

/// <summary>Makes window objects from templates by name; a template's name is its window name.</summary>
public class FactoryPanel : Component
{
    public const string START_LEVEL_PANEL = "StartLevel";
    public const string WIN_LEVEL_PANEL = "WinLevel";
    public const string LOOSE_LEVEL = "LooseLevel";
    public const string OFFER_NO_LEVELS = "OfferNoMoreLevels";
    public const string OFFER_MORE_LEVELS = "OfferMoreLevels";
    public const string NO_LEVELS = "NoMoreLevels";
    public const string LOADER = "Loader";
    public const string ADS_REQUEST = "AdsRequest";
    public const string PopUpText = "PopUpText";
    public const string EXIT = "ExitWindow";
    public const string REVIEW = "Review";
    public const string SUPPORT = "Support";
    public const string PAST_CONVERSATIONS = "PastConversations";

    /// <summary>The window templates, looked through in order.</summary>
    public List<Template> windowTemplates = new();

    /// <summary>Makes a copy of the first template named <paramref name="Popup"/> (case-sensitive) as the last child of <paramref name="parent"/>, or none when no template has that name. <paramref name="prms"/> is not used here.</summary>
    public SceneObject? create(string Popup, Transform parent, object[] prms)
    {
        foreach (var template in windowTemplates)
        {
            if (string.Equals(template.Name, Popup, StringComparison.Ordinal))
            {
                var copy = template.Instantiate(parent);
                copy.Transform.SetAsLastSibling();
                return copy;
            }
        }
        return null;
    }

    /// <summary>Makes the named window and returns its <typeparamref name="T"/> component; a copy without one is removed again and none is returned.</summary>
    public T? create<T>(string Popup, Transform parent, object[] prms) where T : Component
    {
        var copy = create(Popup, parent, prms);
        if (copy == null)
        {
            return null;
        }
        var component = copy.GetComponent<T>();
        if (component == null)
        {
            Runtime.Destroy(copy);
        }
        return component;
    }
}
