using System.Numerics;
using Quietbrook.Desktop.Rendering;
using Quietbrook.Platform.UI;

namespace Quietbrook.Desktop.Tests.Rendering;

public class CanvasViewTests
{
    [Theory]
    [InlineData(540, 960, 0.75f, 1280f, 0f, 0f)] // the opening size: an exact fit
    [InlineData(1080, 960, 0.75f, 1280f, 270f, 0f)] // wide: bars left and right
    [InlineData(540, 1200, 0.75f, 1280f, 0f, 120f)] // tall: bars above and below
    [InlineData(360, 640, 0.5f, 1280f, 0f, 0f)] // the least window: the whole canvas, smaller
    [InlineData(1920, 1080, 0.84375f, 1280f, 656.25f, 0f)] // high enough for the whole canvas at more than 0.75
    [InlineData(1280, 720, 0.75f, 960f, 370f, 0f)] // landscape: shown as at 540 × 960, shorter
    [InlineData(1280, 640, 0.75f, 853.333f, 370f, 0f)] // the shortest canvas
    [InlineData(1280, 600, 0.703125f, 853.333f, 386.875f, 0f)] // lower than the least window: the shortest canvas, smaller
    [InlineData(500, 720, 0.69444f, 1036.8f, 0f, 0f)] // narrow and low: the width sets the scale
    public void TheCanvasIsScaledToFitAndCentred(int w, int h, float scale, float canvasHeight, float barX, float barY)
    {
        var v = new CanvasView();
        v.Fit(w, h);

        Assert.Equal(scale, v.Scale, 4);
        Assert.Equal(canvasHeight, v.CanvasHeight, 2);
        var topLeft = v.ToScreen(new Vector2(-360, canvasHeight / 2f));
        Assert.Equal(barX, topLeft.X, 2);
        Assert.Equal(barY, topLeft.Y, 2);
    }

    [Theory]
    [InlineData(1280, 720, 1706.667f)]
    [InlineData(1280, 640, 1706.667f)]
    [InlineData(1920, 1080, CanvasSize.MaxWidth)]
    [InlineData(2560, 1440, CanvasSize.MaxWidth)]
    [InlineData(1080, 960, 1440f)]
    public void ALandscapeWindowWidensTheCanvasSoPlainBarsCoverLessThanHalfOfIt(int w, int h, float canvasWidth)
    {
        var v = new CanvasView();
        v.Fit(w, h);

        Assert.Equal(canvasWidth, v.CanvasWidth, 2);
        // The canvas stays centred in the window; what it does not cover is bars.
        Assert.Equal(w / 2f - canvasWidth / 2f * v.Scale, v.ToScreen(new Vector2(-canvasWidth / 2f, 0f)).X, 2);
        var bars = 1f - canvasWidth * v.Scale * v.CanvasHeight * v.Scale / (w * h);
        Assert.True(bars < 0.5f, $"bars cover {bars:P0} of {w} x {h}");
        // And the canvas is not a wider empty room: the column and the cards beside it fill most of it.
        var used = Quietbrook.Game.Scenes.LandscapeColumns.For(v.CanvasWidth);
        var filled = (used.columnWidth + 2f * used.sideWidth) * v.Scale * v.CanvasHeight * v.Scale / (w * h);
        Assert.True(filled > 0.5f, $"the column and the cards fill {filled:P0} of {w} x {h}");
    }

    [Theory]
    [InlineData(360, 640, 0.5f)]
    [InlineData(360, 800, 0.5f)]
    [InlineData(412, 915, 412f / 720f)]
    [InlineData(960, 960, 0.75f)]
    public void APortraitOrSquareWindowKeepsThePortraitCanvas(int w, int h, float scale)
    {
        var v = new CanvasView();
        v.Fit(w, h);

        Assert.Equal(CanvasSize.Width, v.CanvasWidth);
        Assert.Equal(CanvasSize.Height, v.CanvasHeight);
        Assert.Equal(scale, v.Scale, 4);
    }

    [Fact]
    public void MousePositionsMapBackToTheCanvasWithYUp()
    {
        var v = new CanvasView();
        v.Fit(1080, 960, dpi: 2f);

        Assert.Equal(new Vector2(0, 0), v.ToCanvas(new Vector2(540, 480)));
        Assert.Equal(new Vector2(-360, 640), v.ToCanvas(new Vector2(270, 0)));
        Assert.Equal(1.5f, v.PixelScale, 4);
    }
}
