/*
 * Each case builds a fresh scene through UiFixture, takes the renderer's signature, makes the one
 * change its string names, runs a frame and takes the signature again from the same
 * PictureSignature. The two numbers must differ exactly when the table says so. The strings in
 * Changes double as the labels of the switch in the test, so a new row needs a matching case
 * there.
 */
using System.Numerics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Platform.Tests.UI;

/// <summary>The picture's number changes exactly when something on screen would look different.</summary>
public class PictureSignatureTests
{
    /// <summary>
    /// "nothing" has no case in the switch and falls through it. A misspelt row would do the same,
    /// and fail only if it expects a difference.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", false },
        { "a hidden object's colour", false },
        { "moved", true },
        { "resized", true },
        { "colour", true },
        { "faded", true },
        { "texture", true },
        { "corners", true },
        { "fill", true },
        { "text", true },
        { "one more letter shown", true },
        { "bold", true },
        { "switched off", true },
        { "clip", true },
        { "cached layer's text", true },
        { "the surface", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheNumberChangesWhenThePictureDoes(string change, bool differs)
    {
        Image image = null!, hidden = null!;
        Text text = null!, layered = null!;
        SceneObject mask = null!;
        var f = new UiFixture(canvas =>
        {
            image = UiFixture.Box("Image", canvas, 0f, 0f, 100f, 50f).AddComponent<Image>();
            text = UiFixture.Box("Text", canvas, 0f, 200f, 300f, 50f).AddComponent<Text>();
            text.Value = "Hello there";
            // Three letters show, which leaves room for the step to four. The "text" case alters
            // the seventh letter, past the visible ones, and the number must still change.
            text.MaxVisibleCharacters = 3;
            var off = UiFixture.Box("Off", canvas, 0f, -200f, 50f, 50f);
            hidden = off.AddComponent<Image>();
            // Inactive before the first signature is taken, so its colour never reaches the screen
            // on either side of the comparison.
            off.SetActive(false);
            mask = UiFixture.Box("Mask", canvas, 0f, 300f, 200f, 200f);
            // The mask has no children, so the "clip" case asks for a new number from the clip
            // rectangle alone.
            mask.AddComponent<RectMask>();
            var layer = UiFixture.Box("Layer", canvas, 0f, -400f, 300f, 100f);
            layer.AddComponent<CachedLayer>();
            layered = UiFixture.Box("Caption", layer.Transform, 0f, 0f, 300f, 50f).AddComponent<Text>();
            layered.Value = "Backdrop";
        });
        var signature = new PictureSignature();
        var before = signature.Of(f.ui.Renderer, 1);
        var surface = 1UL;

        switch (change)
        {
            case "a hidden object's colour": hidden.Color = new Color(1f, 0f, 0f); break;
            case "moved": image.Transform.LocalPosition = new Vector3(1f, 0f, 0f); break;
            case "resized": image.RectTransform.SizeDelta = new Vector2(101f, 50f); break;
            case "colour": image.Color = new Color(0.5f, 0.5f, 0.5f); break;
            case "faded": image.Alpha = 0.5f; break;
            case "texture": image.Texture = "ads/tea.png"; break;
            case "corners": image.CornerRadius = 12f; break;
            case "fill": image.FillAmount = 0.5f; break;
            case "text": text.Value = "Hello where"; break;
            case "one more letter shown": text.MaxVisibleCharacters = 4; break;
            case "bold": text.Bold = true; break;
            case "switched off": image.SceneObject.SetActive(false); break;
            case "clip": mask.RectTransform.SizeDelta = new Vector2(210f, 200f); break;
            case "cached layer's text": layered.Value = "Backdrops"; break;
            case "the surface": surface = 2; break;
        }
        // The frame runs for "nothing" too, which shows that a passing frame does not alter the
        // number by itself.
        f.host.Step();
        var after = signature.Of(f.ui.Renderer, surface);

        Assert.Equal(differs, before != after);
    }
}
