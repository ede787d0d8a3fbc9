using System.Numerics;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Scenes;

/// <summary>
/// Keeps the two answer buttons as tall as the longer caption needs, their bottoms on one line, and
/// shrinks a caption's font a step at a time when even the tallest button could not hold it, so a
/// reply is always shown whole. What stands above the buttons (their key hints, the bar with its
/// caption, the chat's bottom edge) follows their height, so a larger text size pushes it up
/// instead of under the buttons. In a wide window the canvas is shorter: the buttons keep to its
/// bottom edge, the chat's top to its top edge, and the chat between them is shorter.
/// </summary>
public sealed class AnswerButtonsFit : Component, IUpdatable
{
    public RectTransform? left;
    public RectTransform? right;
    public Text? leftCaption;
    public Text? rightCaption;

    /// <summary>Where the buttons' bottom edges stand on the portrait canvas.</summary>
    public float bottom = Layout.ContentBottom;

    /// <summary>The key hints, each sitting on its button's top edge (optional).</summary>
    public RectTransform? leftHint;
    public RectTransform? rightHint;

    /// <summary>The bar, its caption above it, and the chat's viewport above that (optional).</summary>
    public RectTransform? bar;
    public RectTransform? barCaption;
    public ScrollRect? chatView;

    /// <summary>From the buttons' top to the bar's centre.</summary>
    public float barGap = 44f;

    /// <summary>From the bar's centre to its caption's centre.</summary>
    public float captionGap = 32f;

    /// <summary>From the caption's top to the chat's bottom edge.</summary>
    public float chatGap = 10f;

    /// <summary>Where the chat's top edge stays on the portrait canvas.</summary>
    public float chatTop = Layout.ChatTop;

    /// <summary>Height of a button with a one-line caption.</summary>
    public float minHeight = 128f;

    /// <summary>
    /// On a short canvas the buttons' least height comes down by as much as each edge came in, to
    /// no less than this, so that a large text size leaves the chat room; a reply that needs more
    /// still gets it, up to <see cref="maxHeight"/>, in as large a font as on the portrait canvas.
    /// </summary>
    public float shortMinHeight = 128f;

    /// <summary>The tallest a button may grow.</summary>
    public float maxHeight = 262f;

    /// <summary>Room between a caption and its button's edge, above and below.</summary>
    public float verticalPadding = 22f;

    /// <summary>The caption's largest and smallest font sizes.</summary>
    public int fontSize = 27;
    public int minFontSize = 16;

    /// <summary>The captions' own line spacing, and the player's line spacing over it.</summary>
    public float captionLineSpacing = 1.05f;
    public float lineFactor = 1f;

    private string? _fittedLeft;
    private string? _fittedRight;

    // How far the canvas's edges stand inside the portrait ones, as last stacked for.
    private float _inset;

    public void Update()
    {
        var inset = Layout.EdgeInset(Runtime);
        if (inset != _inset)
        {
            _inset = inset;
            Refit();
            return;
        }
        // Captions change only between lines; refit only then.
        if (!ReferenceEquals(leftCaption?.Value, _fittedLeft) || !ReferenceEquals(rightCaption?.Value, _fittedRight))
        {
            Fit();
        }
    }

    // The buttons' bottom and the chat's top on the canvas as it is.
    private float Bottom => bottom + _inset;

    private float ChatTop => chatTop - _inset;

    /// <summary>Sizes the captions and the buttons now.</summary>
    public void Fit()
    {
        _fittedLeft = leftCaption?.Value;
        _fittedRight = rightCaption?.Value;
        var room = maxHeight - 2f * verticalPadding;
        var needed = MathF.Max(Shrink(leftCaption, room), Shrink(rightCaption, room));
        var least = _inset > 0f ? MathF.Max(MathF.Min(minHeight, shortMinHeight), minHeight - _inset) : minHeight;
        var height = Math.Clamp(needed + 2f * verticalPadding, MathF.Min(least, maxHeight), maxHeight);
        Place(left, leftCaption, height);
        Place(right, rightCaption, height);
        Stack(height);
    }

    /// <summary>Drops the last fit, so the next update fits again (a text size changed).</summary>
    public void Refit()
    {
        _fittedLeft = null;
        _fittedRight = null;
        _stackedHeight = -1f;
        Fit();
    }

    private float _stackedHeight = -1f;
    private float? _captionBuilt;

    private void Stack(float height)
    {
        if (height == _stackedHeight)
        {
            return;
        }
        _stackedHeight = height;
        SetY(leftHint, height / 2f);
        SetY(rightHint, height / 2f);
        var barY = Bottom + height + barGap;
        SetY(bar, barY);
        // A caption grown with the text size keeps its lower edge where it was, over the bar.
        _captionBuilt ??= barCaption?.SizeDelta.Y ?? 0f;
        var captionY = barY + captionGap + ((barCaption?.SizeDelta.Y ?? 0f) - _captionBuilt.Value) / 2f;
        SetY(barCaption, captionY);
        if (chatView == null)
        {
            return;
        }
        var view = chatView.SceneObject.RectTransform;
        var chatBottom = captionY + (barCaption?.SizeDelta.Y ?? 0f) / 2f + chatGap;
        var h = MathF.Max(0f, ChatTop - chatBottom);
        view.SizeDelta = new Vector2(view.SizeDelta.X, h);
        var p = view.LocalPosition;
        view.LocalPosition = new Vector3(p.X, chatBottom + h / 2f, p.Z);
        if (chatView.Content is { } content)
        {
            // The content hangs from the view's top edge; keep it there and show the newest line.
            var c = content.LocalPosition;
            content.LocalPosition = new Vector3(c.X, h / 2f, c.Z);
        }
        chatView.VerticalNormalizedPosition = 0f;
    }

    private static void SetY(RectTransform? rt, float y)
    {
        if (rt == null)
        {
            return;
        }
        var p = rt.LocalPosition;
        if (p.Y != y)
        {
            rt.LocalPosition = new Vector3(p.X, y, p.Z);
        }
    }

    private float Shrink(Text? caption, float room)
    {
        if (caption == null)
        {
            return 0f;
        }
        var size = fontSize;
        caption.FontSize = size;
        caption.LineSpacing = captionLineSpacing * lineFactor;
        while (caption.PreferredHeight > room && size > minFontSize)
        {
            caption.FontSize = --size;
        }
        return caption.PreferredHeight;
    }

    private void Place(RectTransform? button, Text? caption, float height)
    {
        if (button == null)
        {
            return;
        }
        var size = button.SizeDelta;
        if (size.Y != height)
        {
            button.SizeDelta = new Vector2(size.X, height);
        }
        var p = button.LocalPosition;
        // The press squashes about the centre, so the centre moves with the height.
        var y = Bottom + height / 2f;
        if (p.Y != y)
        {
            button.LocalPosition = new Vector3(p.X, y, p.Z);
        }
        if (caption != null && caption.Transform is RectTransform rt)
        {
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, height - 2f * verticalPadding);
        }
    }
}
