using System.Numerics;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Scenes;

/// <summary>
/// Keeps the options card between the top bar and the banner whatever the canvas's height: the card
/// keeps its top edge and its text sizes, and where it would reach the banner's strip it is shorter
/// by as much, and so is the scroll view of its rows; Close stays under them. The row the keyboard's
/// focus comes to is scrolled into view, and the card opens on its first rows.
/// </summary>
public sealed class OptionsFit : Component, IUpdatable
{
    /// <summary>The sand rim, the card, the scroll view of the rows and the close button.</summary>
    public RectTransform? rim;
    public RectTransform? card;
    public ScrollRect? body;
    public RectTransform? close;

    /// <summary>The scroll thumb's track, as high as the scroll view.</summary>
    public RectTransform? track;

    /// <summary>The card's fade: as it starts to show, its rows go back to the top.</summary>
    public CanvasGroup? group;

    /// <summary>The card's height with every row showing; the scroll view's top edge and full height; Close's centre then.</summary>
    public float fullHeight;
    public float bodyTop;
    public float bodyHeight;
    public float closeY;

    /// <summary>The key list and the hint under the rows: at a larger text size they take more lines, and the card grows by as much.</summary>
    public Text? keyList;
    public Text? hint;

    /// <summary>How much taller than built the key list and the hint are now.</summary>
    public float grown { get; private set; }

    private float _keyTop;
    private float _keyBuilt;
    private float _hintBuilt;
    private float _hintGap;
    private bool _builtKnown;

    /// <summary>The least the scroll view shows: a row and its air.</summary>
    public float minBodyHeight = MainScene.OptionRowStep;

    /// <summary>Air kept between a focused row and the scroll view's edges: the focus ring's width and more.</summary>
    public float focusMargin = 14f;

    /// <summary>From the canvas's top edge to the open card's top edge.</summary>
    public static float OpenGap => CanvasSize.Height / 2f - (TopPanel.OpenY + MainScene.OptionsSize.Y / 2f);

    /// <summary>How much shorter than its full height the card is now.</summary>
    public float shrink { get; private set; }

    private float _placedFor = -1f;
    private ButtonSound? _kept;
    private bool _showing;

    public void Update()
    {
        var h = UiSystem.Of(runtime).canvasHeight;
        if (h != _placedFor || Grown() != grown)
        {
            Place(h);
        }
        var showing = group == null || group.alpha > 0f;
        if (showing && !_showing)
        {
            body?.verticalNormalizedPosition = 1f;
        }
        _showing = showing;
        KeepFocusInView();
    }

    /// <summary>Lays the card out for a canvas height.</summary>
    public void Place(float canvasHeight)
    {
        _placedFor = canvasHeight;
        grown = Grown();
        PlaceKeys();
        var fullHeight = this.fullHeight + grown;
        var bodyHeight = this.bodyHeight + grown;
        var closeY = this.closeY - grown;
        var room = canvasHeight - OpenGap - Layout.BannerStripHeight - Layout.Gutter;
        shrink = Math.Clamp(fullHeight - room, 0f, MathF.Max(0f, bodyHeight - minBodyHeight));
        var height = fullHeight - shrink;
        // The top edge stays where four rows put it: the card is longer or shorter downwards.
        var down = -(height - MainScene.OptionsSize.Y) / 2f;
        Set(card, MainScene.OptionsSize.X, height, down);
        Set(rim, MainScene.OptionsSize.X + 8f, height + 8f, down);
        if (body != null)
        {
            var view = height - fullHeight + bodyHeight;
            Set(body.sceneObject.rectTransform, MainScene.OptionsSize.X, view, bodyTop - view / 2f);
            Set(track, ListEdges.TrackWidth, MathF.Max(0f, view - 16f), 0f);
            if (body.content is { } content)
            {
                // The rows start at the view's top edge again.
                content.sizeDelta = new Vector2(MainScene.OptionsSize.X, bodyHeight);
                content.localPosition = new Vector3(0f, view / 2f, 0f);
            }
        }
        if (close != null)
        {
            close.localPosition = new Vector3(close.localPosition.X, closeY + shrink, 0f);
        }
    }

    // The key list and the hint as built, then how much more room their texts need now.
    private float Grown()
    {
        if (keyList?.sceneObject.transform is not RectTransform keys || hint?.sceneObject.transform is not RectTransform h)
        {
            return 0f;
        }
        if (!_builtKnown)
        {
            _builtKnown = true;
            _keyBuilt = keys.sizeDelta.Y;
            _hintBuilt = h.sizeDelta.Y;
            _keyTop = keys.localPosition.Y + _keyBuilt / 2f;
            _hintGap = _keyTop - _keyBuilt - (h.localPosition.Y + _hintBuilt / 2f);
        }
        return MathF.Max(0f, keyList.preferredHeight - _keyBuilt) + MathF.Max(0f, hint.preferredHeight - _hintBuilt);
    }

    // The key list keeps its top edge under the rows; the hint follows under it.
    private void PlaceKeys()
    {
        if (!_builtKnown || keyList?.sceneObject.transform is not RectTransform keys || hint?.sceneObject.transform is not RectTransform h)
        {
            return;
        }
        var keyHeight = MathF.Max(_keyBuilt, keyList.preferredHeight);
        var hintHeight = MathF.Max(_hintBuilt, hint.preferredHeight);
        Set(keys, keys.sizeDelta.X, keyHeight, _keyTop - keyHeight / 2f);
        var hintTop = _keyTop - keyHeight - _hintGap;
        Set(h, h.sizeDelta.X, hintHeight, hintTop - hintHeight / 2f);
    }

    private static void Set(RectTransform? rt, float width, float height, float y)
    {
        if (rt == null)
        {
            return;
        }
        rt.sizeDelta = new Vector2(width, height);
        rt.localPosition = new Vector3(rt.localPosition.X, y, rt.localPosition.Z);
    }

    // When the ring comes to a row the view does not show whole, the rows scroll until it does.
    private void KeepFocusInView()
    {
        var ring = FocusRing.Of(runtime);
        var focused = ring is { ringShown: true } ? ring.focused : null;
        if (ReferenceEquals(focused, _kept))
        {
            return;
        }
        _kept = focused;
        if (focused == null || body?.content is not { } content || !ReferenceEquals(focused.transform.parent, content))
        {
            return;
        }
        body.Reveal(focused.sceneObject.rectTransform, focusMargin);
    }
}
