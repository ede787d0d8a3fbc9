using System.Collections;
using System.Numerics;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Scenes;

/// <summary>
/// Shares the game scene's width out whenever the canvas's size changes: the conversation column
/// (the chat, the bar and the replies) grows to its reading measure, the layers over the whole
/// canvas follow its width, and in a canvas wide enough the two cards beside the column are shown.
/// Every position across is worked out afresh from the canvas's size, so a resize gives what
/// opening at that size gives. Heights and what stands above the replies are the buttons' fit's.
/// </summary>
public sealed class LandscapeLayout : Component, IUpdatable
{
    /// <summary>Rectangles as wide as the canvas: the scene's canvas, the HUD's layers, the options' dim, the top bar.</summary>
    public RectTransform[] canvasWide = [];

    /// <summary>The backdrop: as it was built for the portrait canvas, and as much wider as a wider canvas is.</summary>
    public RectTransform? backdrop;

    /// <summary>The chat's viewport, and its content column.</summary>
    public ScrollRect? chatView;
    public RectTransform? chatContent;

    /// <summary>Rectangles as wide as the column's content: the bar, its fill and its caption.</summary>
    public RectTransform[] contentWide = [];

    /// <summary>The answer buttons, their captions and their key hints.</summary>
    public RectTransform? left;
    public RectTransform? right;
    public RectTransform? leftCaption;
    public RectTransform? rightCaption;
    public RectTransform? leftHint;
    public RectTransform? rightHint;

    /// <summary>The fit that sizes the buttons to their captions: told to fit again when their width changes.</summary>
    public AnswerButtonsFit? fit;

    /// <summary>The top bar's caption and settings button, which keep to the canvas's edges.</summary>
    public RectTransform? barCaption;
    public RectTransform? settingsButton;

    /// <summary>The cards beside the column (left, right), hung from just under the top bar.</summary>
    public RectTransform? leftCard;
    public RectTransform? rightCard;

    /// <summary>What the chat's templates make new bubbles at.</summary>
    public BubbleMeasure measure = new();

    /// <summary>The chat viewport's width beyond its content's: room for the bubbles' shadows and the thumb.</summary>
    public const float ChatRoom = 40f;

    // The backdrop's width as built, for the portrait canvas.
    private float? _backdropWidth;

    // The canvas size last arranged for; NaN before the first arrangement.
    private float _width = float.NaN;
    private float _height = float.NaN;

    /// <summary>The shares of the width as last arranged.</summary>
    public LandscapeColumns columns { get; private set; } = LandscapeColumns.For(LandscapeColumns.PortraitWidth);

    protected override void Start() => Follow();

    public void Update() => Follow();

    private void Follow()
    {
        var ui = UiSystem.Of(Runtime);
        if (ui.CanvasWidth != _width || ui.CanvasHeight != _height)
        {
            Arrange(ui.CanvasWidth, ui.CanvasHeight);
            // Where the reader was before the resize (the buttons' fit shows the newest line on a new height).
            StartRoutine(KeepReading(_share));
        }
        else if (chatView != null)
        {
            _share = chatView.ScrollableHeight > 0.5f ? chatView.VerticalNormalizedPosition : 0f;
        }
        Heights();
    }

    // How far up the chat the reader stood at the last look: 0 at the newest line.
    private float _share;

    /// <summary>Arranges the scene across for a canvas of this size now.</summary>
    public void Arrange(float canvasWidth, float canvasHeight)
    {
        var widthChanged = canvasWidth != _width;
        _width = canvasWidth;
        _height = canvasHeight;
        var c = LandscapeColumns.For(canvasWidth);
        columns = c;
        foreach (var r in canvasWide)
        {
            SetWidth(r, canvasWidth);
        }
        if (backdrop != null)
        {
            // The backdrop is larger than the canvas so the camera's glide never shows its edges; a
            // wider canvas keeps that share of room on each side.
            _backdropWidth ??= backdrop.SizeDelta.X;
            SetWidth(backdrop, _backdropWidth.Value * MathF.Max(1f, canvasWidth / LandscapeColumns.PortraitWidth));
        }
        var content = c.contentWidth;
        foreach (var r in contentWide)
        {
            SetWidth(r, content);
        }
        Buttons(content);
        var edge = canvasWidth / 2f - Layout.Margin;
        if (barCaption != null)
        {
            SetX(barCaption, -edge + barCaption.SizeDelta.X / 2f);
        }
        if (settingsButton != null)
        {
            SetX(settingsButton, edge - settingsButton.SizeDelta.X / 2f);
        }
        Card(leftCard, -c.sideCentre, c, canvasHeight);
        Card(rightCard, c.sideCentre, c, canvasHeight);
        if (widthChanged)
        {
            Chat(c);
            fit?.Refit();
        }
    }

    private void Buttons(float content)
    {
        var width = (content - Layout.Gutter) / 2f;
        var x = Layout.Gutter / 2f + width / 2f;
        foreach (var (button, caption, hint, sign) in new[] { (left, leftCaption, leftHint, -1f), (right, rightCaption, rightHint, 1f) })
        {
            if (button == null)
            {
                continue;
            }
            SetWidth(button, width);
            SetX(button, sign * x);
            if (caption != null)
            {
                SetWidth(caption, width - MainScene.AnswerCaptionRoom);
            }
            if (hint != null)
            {
                SetX(hint, -width / 2f + MainScene.KeyHintInset);
            }
        }
    }

    private static void Card(RectTransform? card, float x, LandscapeColumns c, float canvasHeight)
    {
        if (card == null)
        {
            return;
        }
        card.SceneObject.SetActive(c.hasSides);
        if (!c.hasSides)
        {
            return;
        }
        // The card keeps the column's margin on its inner side and at least as much on its outer side.
        var width = c.sideWidth - Layout.Margin;
        SetWidth(card, width);
        var inward = MathF.Sign(x) * Layout.Margin / 2f;
        var p = card.LocalPosition;
        var at = new Vector3(x - inward, canvasHeight / 2f - CardTopGap, p.Z);
        if (p != at)
        {
            card.LocalPosition = at;
        }
        if (Body(card) is { } body)
        {
            SetWidth(body.SceneObject.RectTransform, width);
            if (body.Content is { } content)
            {
                SetWidth(content, width);
                content.SceneObject.GetComponent<VerticalLayout>()?.SetDirty();
            }
            if (body.SceneObject.GetComponent<ListEdges>()?.track is { } track)
            {
                SetX(track.RectTransform, width / 2f - Layout.Margin / 2f);
            }
        }
    }

    /// <summary>From the canvas's top edge to a card's: the top bar and a gutter.</summary>
    public const float CardTopGap = Layout.TopBarHeight + Layout.Gutter;

    private static ScrollRect? Body(RectTransform card) => card.Find("Body")?.SceneObject.GetComponent<ScrollRect>();

    // A card is as tall as its lines, down to a margin above the canvas's bottom edge; past that they scroll.
    private void Heights()
    {
        var room = _height - CardTopGap - Layout.Margin;
        foreach (var card in new[] { leftCard, rightCard })
        {
            if (card == null || !card.SceneObject.ActiveSelf || Body(card) is not { Content: { } content } body)
            {
                continue;
            }
            var wanted = content.SceneObject.GetComponent<VerticalLayout>()?.PreferredHeight ?? content.SizeDelta.Y;
            var height = MathF.Min(wanted, room);
            if (card.SizeDelta.Y != height)
            {
                card.SizeDelta = new Vector2(card.SizeDelta.X, height);
                var view = body.SceneObject.RectTransform;
                view.SizeDelta = new Vector2(view.SizeDelta.X, height);
                if (body.SceneObject.GetComponent<ListEdges>()?.track is { } track)
                {
                    var t = track.RectTransform;
                    t.SizeDelta = new Vector2(t.SizeDelta.X, height - 2f * SideTrackInset);
                    t.LocalPosition = new Vector3(t.LocalPosition.X, -height / 2f, 0f);
                }
            }
        }
    }

    private const float SideTrackInset = 24f;

    private void Chat(LandscapeColumns c)
    {
        var row = c.contentWidth;
        measure.rowWidth = row;
        measure.cardMaxWidth = c.cardMaxWidth;
        if (chatView == null)
        {
            return;
        }
        var view = chatView.SceneObject.RectTransform;
        SetWidth(view, row + ChatRoom);
        if (chatContent == null)
        {
            return;
        }
        SetWidth(chatContent, row);
        for (var i = 0; i < chatContent.ChildCount; i++)
        {
            var bubble = chatContent.GetChild(i);
            if (bubble is not RectTransform rt)
            {
                continue;
            }
            SetWidth(rt, row);
            for (var k = 0; k < rt.ChildCount; k++)
            {
                if (rt.GetChild(k).SceneObject.GetComponent<VerticalLayout>() is { } card && rt.GetChild(k).SceneObject.Name == "Card")
                {
                    card.MaxWidth = c.cardMaxWidth;
                    card.SetDirty();
                }
            }
            rt.SceneObject.GetComponent<VerticalLayout>()?.SetDirty();
        }
        chatContent.SceneObject.GetComponent<VerticalLayout>()?.SetDirty();
    }

    // At the newest line the reader stays there; further up, at the same share of the way.
    private IEnumerator KeepReading(float share)
    {
        // After the bubbles have wrapped again at their new width.
        yield return Wait.EndOfFrame;
        if (chatView != null)
        {
            chatView.VerticalNormalizedPosition = share;
        }
    }

    private static void SetWidth(RectTransform r, float width)
    {
        var s = r.SizeDelta;
        if (s.X != width)
        {
            r.SizeDelta = new Vector2(width, s.Y);
        }
    }

    private static void SetX(RectTransform r, float x)
    {
        var p = r.LocalPosition;
        if (p.X != x)
        {
            r.LocalPosition = new Vector3(x, p.Y, p.Z);
        }
    }
}
