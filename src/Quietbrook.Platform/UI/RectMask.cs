using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.UI;

/// <summary>Clips everything below its object to its rectangle, for drawing and for the pointer (a scroll view's viewport).</summary>
public sealed class RectMask : Component
{
    /// <summary>The clipping rectangle.</summary>
    public RectTransform RectTransform => SceneObject.RectTransform;
}
