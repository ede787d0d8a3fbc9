using Quietbrook.Game.Core;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.UI;

/// <summary>
/// Gives every text under its object the player's text size, at the start and whenever it changes
/// (the options open over a window, so a window already open grows with them). A text that stands
/// in a column (a window's body), or is named in <see cref="growing"/>, takes the lines it needs and
/// its column grows with it; any other text grows only as far as its rectangle allows: a caption on
/// one line never gets wider than its rectangle, a wrapped one never taller. The face changing (the
/// player's font) fits them all again.
/// </summary>
public sealed class TextScale : Component, IUpdatable
{
    /// <summary>Texts outside a column whose rectangles follow their height (the options' key list).</summary>
    public Text[] growing = [];

    /// <summary>A part whose texts are made at the player's size already (the review's entries): left alone.</summary>
    public Transform? sizedElsewhere;

    /// <summary>False where the sizes and the line spacing are another's (the chat, the replies): only the colours follow then.</summary>
    public bool sizes = true;

    private sealed class Entry(Text text, int size, float spacing, Color color)
    {
        public readonly Text text = text;
        public readonly int size = size;
        public readonly float spacing = spacing;
        public readonly Color color = color;
        public string? fitted;
    }

    private readonly List<Entry> _entries = new();

    /// <summary>The texts it keeps in step (for tests).</summary>
    internal int tracked => _entries.Count;
    private readonly List<Text> _found = new();
    private ComfortSettings? _settings;
    private float _scale = 1f;
    private float _lines = 1f;
    private bool _high;
    private readonly Dictionary<Image, Color> _faces = new();
    private readonly List<Image> _images = new();
    private ITextMeasurer? _measurer;

    protected override void Start()
    {
        _measurer = UiSystem.Of(Runtime).Measurer;
        _settings = ComfortSettings.Of(Runtime);
        _settings.Changed += Apply;
        Apply();
    }

    protected override void OnDestroy()
    {
        if (_settings != null)
        {
            _settings.Changed -= Apply;
        }
    }

    public void Update()
    {
        var measurer = UiSystem.Of(Runtime).Measurer;
        if (!ReferenceEquals(measurer, _measurer))
        {
            // Another face (the player chose it): every text is fitted again in it.
            _measurer = measurer;
            Apply();
            return;
        }
        // A caption whose words changed (a switch's state) is fitted again; nothing else is touched.
        foreach (var e in _entries)
        {
            if (!ReferenceEquals(e.text.Value, e.fitted) && !e.text.SceneObject.Destroyed)
            {
                Size(e);
            }
        }
    }

    /// <summary>Applies the present text size now, to every text under the object (one added since too).</summary>
    public void Apply()
    {
        var settings = _settings ?? ComfortSettings.Of(Runtime);
        _scale = settings.textScale;
        _lines = settings.lineFactor;
        _high = settings.highContrast;
        Faces();
        // Texts come and go under a long-lived object (the ads): the gone ones are let go.
        _entries.RemoveAll(e => e.text.SceneObject.Destroyed);
        _found.Clear();
        SceneObject.GetComponentsInChildren(_found, includeInactive: true);
        foreach (var t in _found)
        {
            if (sizedElsewhere != null && Under(t.Transform, sizedElsewhere))
            {
                continue;
            }
            if (!_entries.Exists(e => ReferenceEquals(e.text, t)))
            {
                _entries.Add(new Entry(t, t.FontSize, t.LineSpacing, t.Color));
            }
        }
        foreach (var e in _entries)
        {
            if (!e.text.SceneObject.Destroyed)
            {
                Size(e);
            }
        }
    }

    // In high contrast the accent's faces (the main buttons) are darker, so their white words read at 7:1.
    private void Faces()
    {
        _images.Clear();
        SceneObject.GetComponentsInChildren(_images, includeInactive: true);
        foreach (var i in _images)
        {
            if (!_faces.TryGetValue(i, out var built))
            {
                if (i.Color != Palette.Accent)
                {
                    continue;
                }
                built = i.Color;
                _faces[i] = built;
            }
            i.Color = _high ? Palette.AccentHigh : built;
        }
    }

    private void Size(Entry e)
    {
        var t = e.text;
        e.fitted = t.Value;
        var color = _high ? Palette.HighContrastText(e.color) : e.color;
        // Only the hue: a fade in progress keeps its own alpha.
        t.Color = color with { A = t.Color.A };
        if (!sizes)
        {
            return;
        }
        t.LineSpacing = e.spacing * _lines;
        var scaled = (int)MathF.Round(e.size * _scale);
        if (InColumn(t) || Array.IndexOf(growing, t) >= 0 || t.SceneObject.Transform is not RectTransform rect)
        {
            t.FontSize = scaled;
            return;
        }
        // As large as its rectangle holds; smaller than built only where even that does not fit
        // (a wider face), and never under the smallest size the game draws.
        var least = Math.Min(e.size, Layout.SmallestText);
        t.FontSize = scaled;
        while (t.FontSize > least && (t.Wrap ? t.PreferredHeight > rect.SizeDelta.Y + 0.5f : t.PreferredWidth > rect.SizeDelta.X + 0.5f))
        {
            t.FontSize--;
        }
    }

    private static bool Under(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            if (ReferenceEquals(p, root))
            {
                return true;
            }
        }
        return false;
    }

    // A text the column leaves out (a title its anchor holds) keeps to its own rectangle.
    private static bool InColumn(Text t) =>
        t.Transform.Parent?.SceneObject.GetComponent<VerticalLayout>() != null && t.SceneObject.GetComponent<LayoutElement>() is not { IgnoreLayout: true };
}
