namespace Quietbrook.Platform.UI;

/// <summary>One laid-out line of a text: where it starts in the string, how many chars it has, and its width without trailing spaces.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);
