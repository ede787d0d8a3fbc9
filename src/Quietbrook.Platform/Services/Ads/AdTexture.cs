namespace Quietbrook.Platform.Services.Ads;

/// <summary>An image of a creative: a texture path under the shipped resources and its pixel size.</summary>
public sealed record AdTexture(string Path, int Width, int Height);
