using System.Numerics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Scenes;

/// <summary>
/// Keeps the two answer buttons as tall as the longer caption needs, their bottoms on one line, and
/// shrinks a caption's font a step at a time when even the tallest button could not hold it, so a
/// reply is always shown whole.
/// </summary>
public sealed class AnswerButtonsFit : Component
{
    public RectTransform? left;
    public RectTransform? right;
    public Text? leftCaption;
    public Text? rightCaption;

    /// <summary>Where the buttons' bottom edges stand.</summary>
    public float bottom = -606f;

    /// <summary>Height of a button with a one-line caption.</summary>
    public float minHeight = 128f;

    /// <summary>The tallest a button may grow.</summary>
    public float maxHeight = 262f;

    /// <summary>Room between a caption and its button's edge, above and below.</summary>
    public float verticalPadding = 22f;

    /// <summary>The caption's largest and smallest font sizes.</summary>
    public int fontSize = 27;
    public int minFontSize = 16;

    private string? _fittedLeft;
    private string? _fittedRight;

    protected override void Update()
    {
        // Captions change only between lines; refit only then.
        if (!ReferenceEquals(leftCaption?.text, _fittedLeft) || !ReferenceEquals(rightCaption?.text, _fittedRight))
        {
            Fit();
        }
    }

    /// <summary>Sizes the captions and the buttons now.</summary>
    public void Fit()
    {
        _fittedLeft = leftCaption?.text;
        _fittedRight = rightCaption?.text;
        var room = maxHeight - 2f * verticalPadding;
        var needed = MathF.Max(Shrink(leftCaption, room), Shrink(rightCaption, room));
        var height = Math.Clamp(needed + 2f * verticalPadding, minHeight, maxHeight);
        Place(left, leftCaption, height);
        Place(right, rightCaption, height);
    }

    private float Shrink(Text? caption, float room)
    {
        if (caption == null)
        {
            return 0f;
        }
        var size = fontSize;
        caption.fontSize = size;
        while (caption.preferredHeight > room && size > minFontSize)
        {
            caption.fontSize = --size;
        }
        return caption.preferredHeight;
    }

    private void Place(RectTransform? button, Text? caption, float height)
    {
        if (button == null)
        {
            return;
        }
        var size = button.sizeDelta;
        if (size.Y != height)
        {
            button.sizeDelta = new Vector2(size.X, height);
        }
        var p = button.localPosition;
        // The press squashes about the centre, so the centre moves with the height.
        var y = bottom + height / 2f;
        if (p.Y != y)
        {
            button.localPosition = new Vector3(p.X, y, p.Z);
        }
        if (caption != null && caption.transform is RectTransform rt)
        {
            rt.sizeDelta = new Vector2(rt.sizeDelta.X, height - 2f * verticalPadding);
        }
    }
}
