/*
 * Checks the number that PictureSignature computes from the renderer's scene and a surface number.
 * The table pairs the name of a change with whether the number should differ. The test builds one
 * scene holding an image, a partly shown text, a hidden image, an empty mask and a cached layer,
 * takes the number, makes the named change, runs a frame and takes it again. The names in the
 * table and in the switch must match: an unknown name changes nothing, so a row expecting false
 * would pass without testing anything.
 */
using System.Numerics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Platform.Tests.UI;

/// <summary>The picture's number changes exactly when something on screen would look different.</summary>
public class PictureSignatureTests
{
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
            text.text = "Hello there";
            // Only "Hel" is shown at the start, so raising the limit to 4 reveals one more letter
            // without touching the string.
            text.maxVisibleCharacters = 3;
            var off = UiFixture.Box("Off", canvas, 0f, -200f, 50f, 50f);
            hidden = off.AddComponent<Image>();
            off.SetActive(false);
            mask = UiFixture.Box("Mask", canvas, 0f, 300f, 200f, 200f);
            // The mask has no children, so the clip row shows that a change of the clip rectangle
            // counts even with nothing drawn inside it.
            mask.AddComponent<RectMask>();
            var layer = UiFixture.Box("Layer", canvas, 0f, -400f, 300f, 100f);
            // The caption sits under a cached layer, so a change to its text has to be noticed
            // through the layer.
            layer.AddComponent<CachedLayer>();
            layered = UiFixture.Box("Caption", layer.transform, 0f, 0f, 300f, 50f).AddComponent<Text>();
            layered.text = "Backdrop";
        });
        var signature = new PictureSignature();
        var before = signature.Of(f.ui.renderer, 1);
        var surface = 1UL;

        switch (change)
        {
            case "a hidden object's colour": hidden.color = new Color(1f, 0f, 0f); break;
            case "moved": image.transform.localPosition = new Vector3(1f, 0f, 0f); break;
            case "resized": image.rectTransform.sizeDelta = new Vector2(101f, 50f); break;
            case "colour": image.color = new Color(0.5f, 0.5f, 0.5f); break;
            case "faded": image.alpha = 0.5f; break;
            case "texture": image.texture = "ads/tea.png"; break;
            case "corners": image.cornerRadius = 12f; break;
            case "fill": image.fillAmount = 0.5f; break;
            // The changed letter is the seventh, beyond the three shown, so the number has to
            // follow the whole string and not just its visible part.
            case "text": text.text = "Hello where"; break;
            case "one more letter shown": text.maxVisibleCharacters = 4; break;
            case "bold": text.bold = true; break;
            case "switched off": image.sceneObject.SetActive(false); break;
            case "clip": mask.rectTransform.sizeDelta = new Vector2(210f, 200f); break;
            case "cached layer's text": layered.text = "Backdrops"; break;
            // Nothing in the scene changes here; only the second argument of the next call does,
            // and that alone must give another number.
            case "the surface": surface = 2; break;
        }
        f.host.Step();
        var after = signature.Of(f.ui.renderer, surface);

        Assert.Equal(differs, before != after);
    }
}
