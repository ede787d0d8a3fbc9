namespace Quietbrook.Platform.Services.Ads;

/// <summary>
/// What draws the house network's ads: the game builds widgets from the creative it is handed and
/// reports the player's actions back through the presentation. Called on the main thread.
/// </summary>
public interface IAdPresenter
{
    /// <summary>A full-screen ad goes up; it stays until <see cref="FullScreenPresentation.Close"/>.</summary>
    void Present(FullScreenPresentation presentation);

    /// <summary>The banner has loaded and shows at the bottom.</summary>
    void ShowBanner(BannerPresentation banner);

    /// <summary>The banner was destroyed.</summary>
    void RemoveBanner(BannerPresentation banner);
}
