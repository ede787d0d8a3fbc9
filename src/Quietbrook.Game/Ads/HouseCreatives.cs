using Quietbrook.Platform.Services.Ads;

namespace Quietbrook.Game.Ads;

/// <summary>
/// The house network's creatives: the companion journaling app and two small products of our own
/// invention. Texts, links and images are the game's; the images come from tools/draw_ad_images.py.
/// </summary>
public static class HouseCreatives
{
    /// <summary>The size every main image is drawn at.</summary>
    public const int ImageWidth = 480;
    public const int ImageHeight = 251;

    /// <summary>The advertising-choices logo shared by every creative.</summary>
    public static readonly AdTexture ChoicesLogo = new("textures/ads/choices.png", 40, 40);

    /// <summary>The companion application.</summary>
    public static readonly AdCreative Journal = new(
        "journal",
        "Quietbrook",
        "Quietbrook Journal",
        "A calm place to write down your day. Gentle prompts, no streaks, no noise.",
        "Install",
        "https://quietbrook.example/journal",
        new AdTexture("textures/ads/journal.png", ImageWidth, ImageHeight),
        ChoicesLogo);

    /// <summary>An invented tea shop.</summary>
    public static readonly AdCreative Tea = new(
        "tea",
        "Lanternfold",
        "Lanternfold evening teas",
        "Slow blends of chamomile and oat for the last hour of the day.",
        "See the blends",
        "https://lanternfold.example/teas",
        new AdTexture("textures/ads/tea.png", ImageWidth, ImageHeight),
        ChoicesLogo);

    /// <summary>An invented walking-trail app.</summary>
    public static readonly AdCreative Walks = new(
        "walks",
        "Pinemark",
        "Pinemark short walks",
        "Twenty-minute trails near you, mapped by the people who walk them.",
        "Get the app",
        "https://pinemark.example/walks",
        new AdTexture("textures/ads/walks.png", ImageWidth, ImageHeight),
        ChoicesLogo);

    /// <summary>All of them, in the order the network serves them.</summary>
    public static IReadOnlyList<AdCreative> All { get; } = [Journal, Tea, Walks];
}
