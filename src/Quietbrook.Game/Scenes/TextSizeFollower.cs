using Quietbrook.Game.Core;
using Quietbrook.Game.Gameplay;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Scenes;

/// <summary>
/// Gives the chat's bubbles and the answer buttons the player's text size, at the start and
/// whenever it changes: the bubbles re-wrap, the buttons grow with their captions, and what stands
/// above the buttons moves up with them.
/// </summary>
public sealed class TextSizeFollower : Component
{
    public AnswerButtonsFit? fit;
    public chat? chatPanel;

    /// <summary>The buttons' height and the fonts at the normal text size.</summary>
    public float answerHeight = 206f;
    public int answerFontSize = 27;
    public int bubbleFontSize = 27;

    /// <summary>The bar's caption ("Tension"), its font and its height at the normal text size.</summary>
    public Text? barCaption;
    public int barCaptionSize = Layout.SmallestText;
    public float barCaptionHeight = 32f;

    /// <summary>How much taller than normal the answer buttons grow at most (the "larger" text size's square).</summary>
    public const float MaxAnswerGrowth = 1.96f;

    private ComfortSettings? _settings;

    protected override void Start()
    {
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

    /// <summary>Applies the present text size now.</summary>
    public void Apply()
    {
        var s = _settings ?? ComfortSettings.Of(Runtime);
        if (fit != null)
        {
            // Larger letters need more lines as well as taller ones: the room grows with the square,
            // up to what leaves the chat room to read on the shortest canvas; past that, a long
            // reply's letters give way a little.
            var growth = MathF.Min(s.textScale * s.textScale, MaxAnswerGrowth);
            var height = MathF.Round(answerHeight * growth);
            fit.minHeight = height;
            fit.maxHeight = height;
            fit.fontSize = s.Scaled(answerFontSize);
            fit.minFontSize = s.Scaled(16);
            fit.lineFactor = s.lineFactor;
            if (barCaption != null)
            {
                // The caption grows with the rest; the stack above the buttons makes room for it.
                barCaption.FontSize = s.Scaled(barCaptionSize);
                var rect = barCaption.SceneObject.RectTransform;
                rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, MathF.Round(barCaptionHeight * s.textScale));
            }
            fit.Refit();
        }
        chatPanel?.SetLineSpacing(s.lineFactor);
        chatPanel?.SetFontSize(s.Scaled(bubbleFontSize));
    }
}
