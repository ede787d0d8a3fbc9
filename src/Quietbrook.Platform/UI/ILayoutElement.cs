namespace Quietbrook.Platform.UI;

/// <summary>Something that knows the size it wants; a vertical layout stacks children by it.</summary>
public interface ILayoutElement
{
    /// <summary>Width it wants without wrapping.</summary>
    float PreferredWidth { get; }

    /// <summary>Height it wants at its present width.</summary>
    float PreferredHeight { get; }
}
