using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.Core;

/// <summary>
/// The player's comfort settings, kept in the preferences: the text size of every text, and
/// reduced motion (no squash of a pressed button, no pulses, no glides or slides: fades only). One per runtime; the parts that care read it and hear its changes.
/// </summary>
public sealed class ComfortSettings
{
    /// <summary>Preference key of the text size: 0 normal, 1 large, 2 larger, 3 largest.</summary>
    public const string PrefTextSize = "TextSize";

    /// <summary>Preference key of the line spacing: 0 normal, 1 wide, 2 wider.</summary>
    public const string PrefLineSpacing = "LineSpacing";

    /// <summary>Preference key of high contrast: 1 on (every text at 7:1 at least), 0 off.</summary>
    public const string PrefHighContrast = "HighContrast";

    /// <summary>Preference key of the font: 0 the game's own (Open Sans), 1 Atkinson Hyperlegible.</summary>
    public const string PrefFont = "Font";

    /// <summary>Preference key of reduced motion: 1 on, 0 off.</summary>
    public const string PrefReducedMotion = "ReducedMotion";

    private static readonly float[] Scales = [1f, 1.2f, 1.4f, 1.6f];
    private static readonly float[] Spacings = [1f, 1.2f, 1.45f];

    private readonly Preferences? _prefs;
    private TextSize _textSize;
    private bool _reducedMotion;
    private LineSpacing _lineSpacing;
    private FontChoice _font;
    private bool _highContrast;

    private ComfortSettings(Preferences? prefs)
    {
        _prefs = prefs;
        if (prefs != null)
        {
            var size = prefs.GetInt(PrefTextSize, 0);
            // A hand-edited file may hold anything: out of range reads as normal.
            _textSize = Enum.IsDefined((TextSize)size) ? (TextSize)size : TextSize.Normal;
            _reducedMotion = prefs.GetInt(PrefReducedMotion, 0) == 1;
            var spacing = prefs.GetInt(PrefLineSpacing, 0);
            _lineSpacing = Enum.IsDefined((LineSpacing)spacing) ? (LineSpacing)spacing : LineSpacing.Normal;
            _highContrast = prefs.GetInt(PrefHighContrast, 0) == 1;
            var font = prefs.GetInt(PrefFont, 0);
            _font = Enum.IsDefined((FontChoice)font) ? (FontChoice)font : FontChoice.Standard;
        }
    }

    /// <summary>The runtime's settings, read from its preferences the first time they are asked for.</summary>
    public static ComfortSettings Of(Runtime runtime)
    {
        var s = runtime.GetService<ComfortSettings>();
        if (s == null)
        {
            s = new ComfortSettings(runtime.GetService<AppHost>()?.Prefs);
            runtime.SetService(s);
        }
        return s;
    }

    /// <summary>Raised after either setting changed.</summary>
    public event Action? Changed;

    /// <summary>The text size of the chat and the answer buttons.</summary>
    public TextSize textSize
    {
        get => _textSize;
        set
        {
            if (value == _textSize || !Enum.IsDefined(value))
            {
                return;
            }
            _textSize = value;
            _prefs?.SetInt(PrefTextSize, (int)value);
            Changed?.Invoke();
        }
    }

    /// <summary>True when motion is reduced to fades.</summary>
    public bool reducedMotion
    {
        get => _reducedMotion;
        set
        {
            if (value == _reducedMotion)
            {
                return;
            }
            _reducedMotion = value;
            _prefs?.SetInt(PrefReducedMotion, value ? 1 : 0);
            Changed?.Invoke();
        }
    }

    /// <summary>The line spacing of every text.</summary>
    public LineSpacing lineSpacing
    {
        get => _lineSpacing;
        set
        {
            if (value == _lineSpacing || !Enum.IsDefined(value))
            {
                return;
            }
            _lineSpacing = value;
            _prefs?.SetInt(PrefLineSpacing, (int)value);
            Changed?.Invoke();
        }
    }

    /// <summary>True when every text is drawn in black or white, and the buttons' faces darker, for 7:1 at least.</summary>
    public bool highContrast
    {
        get => _highContrast;
        set
        {
            if (value == _highContrast)
            {
                return;
            }
            _highContrast = value;
            _prefs?.SetInt(PrefHighContrast, value ? 1 : 0);
            Changed?.Invoke();
        }
    }

    /// <summary>The face every text is set in.</summary>
    public FontChoice font
    {
        get => _font;
        set
        {
            if (value == _font || !Enum.IsDefined(value))
            {
                return;
            }
            _font = value;
            _prefs?.SetInt(PrefFont, (int)value);
            Changed?.Invoke();
        }
    }

    /// <summary>The next font, round again after the last.</summary>
    public void NextFont() => font = (FontChoice)(((int)_font + 1) % Enum.GetValues<FontChoice>().Length);

    /// <summary>The font by its name.</summary>
    public static string Words(FontChoice font) => font == FontChoice.Legible ? "Atkinson Hyperlegible" : "Open Sans";

    /// <summary>How far apart lines are drawn, against normal.</summary>
    public float lineFactor => Spacings[(int)_lineSpacing];

    /// <summary>The next line spacing, after the widest the normal one again.</summary>
    public void NextLineSpacing() => lineSpacing = (LineSpacing)(((int)_lineSpacing + 1) % Spacings.Length);

    /// <summary>The line spacing in words.</summary>
    public static string Words(LineSpacing spacing) => spacing switch
    {
        LineSpacing.Wide => "wide",
        LineSpacing.Wider => "wider",
        _ => "normal",
    };

    /// <summary>How much larger than normal the chat and the buttons' text is drawn.</summary>
    public float textScale => Scales[(int)_textSize];

    /// <summary>A font size at the present text size.</summary>
    public int Scaled(int size) => (int)MathF.Round(size * textScale);

    /// <summary>The next text size, after the largest the normal one again.</summary>
    public void NextTextSize() => textSize = (TextSize)(((int)_textSize + 1) % Scales.Length);

    /// <summary>The text size in words.</summary>
    public static string Words(TextSize size) => size switch
    {
        TextSize.Large => "large",
        TextSize.Larger => "larger",
        TextSize.Largest => "largest",
        _ => "normal",
    };
}
