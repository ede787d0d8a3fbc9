using Quietbrook.Desktop.Window;

namespace Quietbrook.Desktop.Tests.Window;

public class WindowGeometryTests
{
    private static readonly ScreenArea Laptop = new(0, 0, 1920, 1080);
    private static readonly ScreenArea RightOfIt = new(1920, 0, 2560, 1440);

    [Theory]
    [InlineData("100,50,540,960", 100, 50, 540, 960)]
    [InlineData("-1800,-20,400,700", -1800, -20, 400, 700)]
    [InlineData(" 1, 2, 3, 4", 1, 2, 3, 4)]
    public void AGeometryIsReadBackAsItWasWritten(string text, int x, int y, int w, int h)
    {
        var g = WindowGeometry.Parse(text);
        Assert.Equal(new ScreenArea(x, y, w, h), g);
        Assert.Equal(g, WindowGeometry.Parse(WindowGeometry.Format(g!.Value)));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("1,2,3")]
    [InlineData("1,2,3,4,5")]
    [InlineData("a,2,3,4")]
    [InlineData("1,2,0,960")]
    [InlineData("1,2,540,-960")]
    [InlineData("1.5,2,540,960")]
    [InlineData("1,2,540,99999999999")]
    public void APreferenceThatMakesNoSenseIsNoGeometry(string? text)
    {
        Assert.Null(WindowGeometry.Parse(text));
    }

    public static TheoryData<ScreenArea, ScreenArea[], ScreenArea> Placements => new()
    {
        // Where it was, on either screen, partly off one, or across both.
        { new(100, 50, 540, 960), [Laptop], new(100, 50, 540, 960) },
        { new(2500, 200, 600, 1000), [Laptop, RightOfIt], new(2500, 200, 600, 1000) },
        { new(1700, 100, 540, 900), [Laptop], new(1700, 100, 540, 900) },
        { new(1700, 100, 540, 900), [Laptop, RightOfIt], new(1700, 100, 540, 900) },
        // The second screen is gone: centred on the first.
        { new(2500, 200, 600, 1000), [Laptop], new(660, 40, 600, 1000) },
        // Too little of it on the screen to grab, or its title bar above the top: centred.
        { new(1900, 100, 540, 900), [Laptop], new(690, 90, 540, 900) },
        { new(-500, 100, 540, 900), [Laptop], new(690, 90, 540, 900) },
        { new(100, -40, 540, 900), [Laptop], new(690, 90, 540, 900) },
        { new(100, 1050, 540, 900), [Laptop], new(690, 90, 540, 900) },
        // Taller than the screen it opens on: as tall as that screen.
        { new(100, 0, 540, 2000), [Laptop], new(100, 0, 540, 1080) },
        { new(5000, 5000, 3000, 2000), [Laptop], new(0, 0, 1920, 1080) },
        // Smaller than the smallest window: the smallest window.
        { new(100, 50, 20, 30), [Laptop], new(100, 50, 180, 320) },
        // No screens known: as saved, no smaller than the smallest window.
        { new(-9000, 50, 20, 960), [], new(-9000, 50, 180, 960) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void TheWindowOpensWhereItWasWhenThePlayerCanReachItElseCentred(ScreenArea saved, ScreenArea[] screens, ScreenArea expected)
    {
        Assert.Equal(expected, WindowGeometry.Place(saved, screens, 180, 320));
    }
}
