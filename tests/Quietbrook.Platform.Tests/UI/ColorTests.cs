/*
 * Checks that hex text becomes a Color, each byte divided by 255 and alpha 1 if left out, and that
 * malformed text throws FormatException.
 */
using Quietbrook.Platform.UI;

namespace Quietbrook.Platform.Tests.UI;

public class ColorTests
{
    [Theory]
    [InlineData("#FF8000", 1f, 128f / 255f, 0f, 1f)]
    [InlineData("00000080", 0f, 0f, 0f, 128f / 255f)]
    public void HexParses(string hex, float r, float g, float b, float a)
    {
        Assert.Equal(new Color(r, g, b, a), Color.Hex(hex));
    }

    [Theory]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("")]
    public void BadHexIsRefused(string hex)
    {
        Assert.Throws<FormatException>(() => Color.Hex(hex));
    }

    /// <summary>
    /// ToHex writes capitals, so lower-case input comes back in upper case.
    /// </summary>
    [Fact]
    public void HexRoundTrips() => Assert.Equal("#2A9D8FCC", Color.Hex("#2a9d8fcc").ToHex());
}
