namespace Quietbrook.Game.Content;

/// <summary>How much a content finding matters.</summary>
public enum ContentSeverity
{
    /// <summary>The game would misbehave or stop: the content must not ship.</summary>
    Fault,

    /// <summary>The game works, but something is likely a slip (a key nothing uses, a long caption).</summary>
    Warning,
}
