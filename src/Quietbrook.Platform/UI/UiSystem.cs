using System.Numerics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Input;

namespace Quietbrook.Platform.UI;

/// <summary>
/// The UI of one runtime: it routes the pointer to buttons and scroll views in the input phase,
/// lays out what changed in the layout phase, and walks the tree for a painter in the draw phase.
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;
    private int _laidOutAt = -1;
    private readonly List<VerticalLayout> _layouts = new();
    private readonly List<ScrollRect> _scrolls = new();
    private readonly List<RectAnchor> _anchors = new();
    private bool _anchorsDirty;
    private float _canvasHeight = CanvasSize.Height;
    private float _canvasWidth = CanvasSize.Width;
    private readonly UiRaycaster _raycaster;
    private Button? _pressed;
    private ScrollRect? _dragging;
    private float _dragged;

    /// <summary>How far, in canvas units, the pointer may move over a scroll view that can scroll before the press becomes a scroll.</summary>
    public const float DragSlop = 16f;

    private UiSystem(Runtime runtime, InputState input)
    {
        _runtime = runtime;
        Input = input;
        _raycaster = new UiRaycaster(runtime.Scenes, this);
        Renderer = new UiRenderer(runtime.Scenes, this);
    }

    /// <summary>
    /// How high the canvas is, in units: the portrait height, or less in a window wider than tall
    /// (kept within <see cref="CanvasSize.MinHeight"/> and <see cref="CanvasSize.Height"/>). Anchored
    /// rectangles follow a change in the next layout phase.
    /// </summary>
    public float CanvasHeight
    {
        get => _canvasHeight;
        set
        {
            var h = float.IsFinite(value) ? Math.Clamp(value, CanvasSize.MinHeight, CanvasSize.Height) : CanvasSize.Height;
            if (h != _canvasHeight)
            {
                _canvasHeight = h;
                AnchorsChanged();
            }
        }
    }

    /// <summary>
    /// How wide the canvas is, in units: the portrait width, or more in a window wider than tall (kept
    /// within <see cref="CanvasSize.Width"/> and <see cref="CanvasSize.MaxWidth"/>), centred on the same
    /// origin. What a scene sets beside its portrait column follows a change in its own update.
    /// </summary>
    public float CanvasWidth
    {
        get => _canvasWidth;
        set
        {
            var w = float.IsFinite(value) ? Math.Clamp(value, CanvasSize.Width, CanvasSize.MaxWidth) : CanvasSize.Width;
            if (w != _canvasWidth)
            {
                _canvasWidth = w;
                _runtime.StructureChanged();
            }
        }
    }

    /// <summary>The canvas as it is now: drawing and pointing are clipped to it.</summary>
    public CanvasRect CanvasRect => CanvasSize.RectOf(_canvasWidth, _canvasHeight);

    /// <summary>The input the pointer routing reads.</summary>
    public InputState Input { get; }

    /// <summary>Font metrics for laying out texts; the desktop sets the real font's. Changing them lays everything out again.</summary>
    public ITextMeasurer Measurer
    {
        get => _measurer;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _measurer = value;
            foreach (var l in _layouts)
            {
                l.SetDirty();
            }
        }
    }

    private ITextMeasurer _measurer = FixedAdvanceMeasurer.Instance;

    /// <summary>The tree walk that drives a painter.</summary>
    public UiRenderer Renderer { get; }

    /// <summary>The button that took the current press, until the pointer goes up.</summary>
    public Button? PressedButton => _pressed;

    /// <summary>
    /// Sets up the UI of a runtime and registers it (and its <see cref="InputState"/>) as services.
    /// It takes the runtime's layout phase; when the host has not set an input phase, it sets one that
    /// applies simulated input and routes the pointer (the headless case). A host with real devices
    /// sets its own input phase: fill <see cref="Input"/>, then call <see cref="ProcessInput"/>.
    /// </summary>
    public static UiSystem Install(Runtime runtime, InputState? input = null)
    {
        var existing = Find(runtime);
        if (existing != null)
        {
            return existing;
        }
        var ui = new UiSystem(runtime, input ?? runtime.GetService<InputState>() ?? new InputState());
        runtime.SetService(ui);
        runtime.SetService(ui.Input);
        var previous = runtime.LayoutPhase;
        runtime.LayoutPhase = previous == null ? ui.UpdateLayout : () =>
        {
            previous();
            ui.UpdateLayout();
        };
        runtime.InputPhase ??= ui.StepSimulatedInput;
        return ui;
    }

    /// <summary>The UI of a runtime, or null before <see cref="Install"/>.</summary>
    public static UiSystem? Find(Runtime runtime) => runtime.GetService<UiSystem>();

    /// <summary>The UI of a runtime, set up on first use.</summary>
    public static UiSystem Of(Runtime runtime) => Find(runtime) ?? Install(runtime);

    /// <summary>The topmost thing that takes the pointer at a canvas point, or null.</summary>
    public RaycastHit? Raycast(Vector2 canvasPoint) => _raycaster.Raycast(canvasPoint);

    /// <summary>The button that would take a press at a canvas point: the topmost hit, if it is (or lies inside) an interactable button.</summary>
    public Button? ButtonAt(Vector2 canvasPoint) => ResolveButton(Raycast(canvasPoint));

    /// <summary>Input phase of a headless run: the next simulated event, then pointer routing.</summary>
    public void StepSimulatedInput()
    {
        Input.BeginFrame();
        ProcessInput();
    }

    /// <summary>Routes this frame's pointer: presses to the topmost button, drags and the wheel to the scroll view under it.</summary>
    public void ProcessInput()
    {
        if (Input.PointerDown)
        {
            var hit = Raycast(Input.PointerPosition);
            _pressed = ResolveButton(hit);
            _dragging = ResolveScroll(hit);
            _dragged = 0f;
            _pressed?.OnPointerDown.Invoke();
        }
        else if (Input.PointerHeld && Input.PointerMoved && _dragging != null)
        {
            if (_dragging.IsActiveAndEnabled)
            {
                _dragging.Drag(Input.PointerDelta);
                // A press that scrolls a list is a scroll: the button it began on, carried along under the pointer, is not clicked.
                _dragged += Input.PointerDelta.Length();
                if (_dragged > DragSlop && _dragging.DragScrolling && _dragging.ScrollableHeight > 0f)
                {
                    _pressed = null;
                }
            }
        }
        if (Input.PointerUp)
        {
            var pressed = _pressed;
            _pressed = null;
            _dragging = null;
            if (pressed != null && pressed.IsActiveAndEnabled && ReferenceEquals(ButtonAt(Input.PointerPosition), pressed))
            {
                pressed.OnClick.Invoke();
            }
        }
        if (Input.Wheel != 0f)
        {
            ResolveScroll(Raycast(Input.PointerPosition))?.Wheel(Input.Wheel);
        }
    }

    /// <summary>
    /// Layout phase, one measure-and-arrange pass: anchored rectangles are placed in their parents
    /// (parents first), every layout whose content changed is laid out from the outermost down within
    /// the room its anchor leaves, and the rectangles anchored inside what a layout sized follow it;
    /// then scroll views are kept in range.
    /// </summary>
    public void UpdateLayout()
    {
        // Nothing that could ask for a new layout happened since the last look: none is needed.
        if (_anchorsDirty)
        {
            PlaceAnchors();
        }
        var version = _runtime.structureVersion;
        if (version != _laidOutAt)
        {
            var rebuilt = false;
            for (var i = 0; i < _layouts.Count; i++)
            {
                var l = _layouts[i];
                if (l.IsActiveAndEnabled && l.NeedsRebuild)
                {
                    l.Rebuild();
                    rebuilt = true;
                }
            }
            if (rebuilt)
            {
                ApplyRectAnchors();
            }
            // Read last: hiding a child during the pass counts as a change the pass has already seen.
            _laidOutAt = _runtime.structureVersion;
        }
        for (var i = 0; i < _scrolls.Count; i++)
        {
            _scrolls[i].Clamp();
        }
    }

    internal void AnchorsChanged()
    {
        _anchorsDirty = true;
        _runtime.StructureChanged();
    }

    private void PlaceAnchors()
    {
        _anchorsDirty = false;
        ApplyRectAnchors();
        foreach (var l in _layouts)
        {
            l.SetDirty();
        }
    }

    private void ApplyRectAnchors()
    {
        // Parents first: a child keeps to its parent as placed.
        _anchors.Sort(static (a, b) => a.Depth().CompareTo(b.Depth()));
        for (var i = 0; i < _anchors.Count; i++)
        {
            _anchors[i].Apply();
        }
    }

    internal void Register(RectAnchor a)
    {
        if (!_anchors.Contains(a))
        {
            _anchors.Add(a);
            AnchorsChanged();
        }
    }

    internal void Unregister(RectAnchor a) => _anchors.Remove(a);

    internal void Register(VerticalLayout l)
    {
        if (!_layouts.Contains(l))
        {
            _layouts.Add(l);
        }
    }

    internal void Unregister(VerticalLayout l) => _layouts.Remove(l);

    internal void Register(ScrollRect s)
    {
        if (!_scrolls.Contains(s))
        {
            _scrolls.Add(s);
        }
    }

    internal void Unregister(ScrollRect s)
    {
        _scrolls.Remove(s);
        if (ReferenceEquals(_dragging, s))
        {
            _dragging = null;
        }
    }

    private static Button? ResolveButton(RaycastHit? hit)
    {
        if (hit is not { } h || !h.Interactable)
        {
            return null;
        }
        for (var t = h.SceneObject.Transform; t != null; t = t.Parent)
        {
            var b = t.SceneObject.GetComponent<Button>();
            if (b != null && b.Enabled)
            {
                return b.Interactable ? b : null;
            }
        }
        return null;
    }

    private static ScrollRect? ResolveScroll(RaycastHit? hit)
    {
        if (hit is not { } h)
        {
            return null;
        }
        for (var t = h.SceneObject.Transform; t != null; t = t.Parent)
        {
            var s = t.SceneObject.GetComponent<ScrollRect>();
            if (s != null && s.IsActiveAndEnabled)
            {
                return s;
            }
        }
        return null;
    }
}
