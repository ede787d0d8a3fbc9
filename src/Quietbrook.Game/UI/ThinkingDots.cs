using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.UI;

/// <summary>Three dots that brighten one after another: the patient is thinking. Only their opacity changes.</summary>
public sealed class ThinkingDots : Component, IUpdatable
{
    /// <summary>How many dots there are.</summary>
    public const int Count = 3;

    /// <summary>Seconds of one round of the three.</summary>
    public const float RoundSeconds = 1.2f;

    /// <summary>The dots, left to right (scene editor).</summary>
    public Image?[] dots { get; } = new Image?[Count];

    public void Update()
    {
        // The wave moves with the clock alone.
        Runtime.RequestFrame();
        var t = Runtime.Time.UnscaledTime;
        for (var i = 0; i < Count; i++)
        {
            if (dots[i] is { } dot)
            {
                var wave = 0.5f + 0.5f * MathF.Sin((t / RoundSeconds - i / 4f) * MathF.Tau);
                dot.Alpha = 0.35f + 0.65f * wave;
            }
        }
    }
}
