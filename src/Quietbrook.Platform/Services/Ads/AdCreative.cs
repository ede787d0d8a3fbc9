namespace Quietbrook.Platform.Services.Ads;

/// <summary>
/// What a house advertisement shows: who it is for, its texts, its link, its main image and its
/// advertising-choices logo. The game draws it; the network only hands it over.
/// </summary>
public sealed record AdCreative(
    string Id,
    string Advertiser,
    string Headline,
    string Body,
    string CallToAction,
    string Link,
    AdTexture Image,
    AdTexture? ChoicesLogo);
