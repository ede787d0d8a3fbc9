using Quietbrook.Desktop.Rendering;

namespace Quietbrook.Desktop.Tests.Rendering;

public class SmoothShapesTests
{
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f)]
    [InlineData(6f)]
    [InlineData(21f)]
    [InlineData(150f)]
    [InlineData(285f)]
    public void ACornersSegmentsKeepTheCurveWithinATenthOfAPixel(float radiusPixels)
    {
        var n = SmoothShapes.Segments(radiusPixels);

        // The widest gap between an arc of a quarter turn over n chords and its chords.
        var sagitta = radiusPixels * (1f - MathF.Cos(MathF.PI / 4f / n));
        Assert.InRange(n, 1, 48);
        Assert.True(sagitta <= 0.1001f, $"{n} segments leave {sagitta} px");
        // And no more than needed: one segment fewer would leave more than the tenth.
        if (n > 1)
        {
            Assert.True(radiusPixels * (1f - MathF.Cos(MathF.PI / 4f / (n - 1))) > 0.0999f);
        }
    }
}
