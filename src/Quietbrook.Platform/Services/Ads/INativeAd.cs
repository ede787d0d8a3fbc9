using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.Services.Ads;

/// <summary>A loaded native ad: its texts and textures, and the views the game shows them in.</summary>
public interface INativeAd
{
    string GetHeadlineText();

    string GetBodyText();

    string GetCallToActionText();

    string GetAdvertiserText();

    /// <summary>The main images, possibly none.</summary>
    IReadOnlyList<AdTexture> GetImageTextures();

    /// <summary>The advertising-choices logo, or null.</summary>
    AdTexture? GetAdChoicesLogoTexture();

    /// <summary>The views that show the images; a press on one opens the ad.</summary>
    bool RegisterImageGameObjects(IReadOnlyList<SceneObject> views);

    /// <summary>The view of the choices logo; a press opens the network's ad-choices page.</summary>
    bool RegisterAdChoicesLogoGameObject(SceneObject view);

    /// <summary>The headline's view; a press opens the ad.</summary>
    bool RegisterHeadlineTextGameObject(SceneObject view);

    /// <summary>The call-to-action's view; a press opens the ad.</summary>
    bool RegisterCallToActionGameObject(SceneObject view);
}
