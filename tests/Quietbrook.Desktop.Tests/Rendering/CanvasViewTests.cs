using System.Numerics;
using Quietbrook.Desktop.Rendering;

namespace Quietbrook.Desktop.Tests.Rendering;

public class CanvasViewTests
{
    [Theory]
    [InlineData(540, 960, 0.75f, 0f, 0f)] // the opening size: an exact fit
    [InlineData(1080, 960, 0.75f, 270f, 0f)] // wide: bars left and right
    [InlineData(540, 1200, 0.75f, 0f, 120f)] // tall: bars above and below
    public void TheCanvasIsScaledToFitAndCentred(int w, int h, float scale, float barX, float barY)
    {
        var v = new CanvasView();
        v.Fit(w, h);

        Assert.Equal(scale, v.scale, 4);
        var topLeft = v.ToScreen(new Vector2(-360, 640));
        Assert.Equal(barX, topLeft.X, 3);
        Assert.Equal(barY, topLeft.Y, 3);
    }

    [Fact]
    public void MousePositionsMapBackToTheCanvasWithYUp()
    {
        var v = new CanvasView();
        v.Fit(1080, 960, dpi: 2f);

        Assert.Equal(new Vector2(0, 0), v.ToCanvas(new Vector2(540, 480)));
        Assert.Equal(new Vector2(-360, 640), v.ToCanvas(new Vector2(270, 0)));
        Assert.Equal(1.5f, v.pixelScale, 4);
    }
}
