using System.Text;
using Quietbrook.Desktop.Input;
using Quietbrook.Platform.Input;

namespace Quietbrook.Desktop.Tests.Input;

/// <summary>The X server's key names (by the key's place, as Raylib names keys) map to the game's keys.</summary>
public sealed class X11KeyNamesTests
{
    [Theory]
    [InlineData("AB04", Key.V)]
    [InlineData("AE10", Key.Digit0)]
    [InlineData("AE01", Key.Digit1)]
    [InlineData("RTRN", Key.Enter)]
    [InlineData("ESC\0", Key.Escape)]
    [InlineData("RTSH", Key.Shift)]
    [InlineData("FK12", Key.F12)]
    [InlineData("KPEN", null)]
    [InlineData("LALT", null)]
    [InlineData("\0\0\0\0", null)]
    public void A_key_name_of_four_bytes_is_the_game_key_at_that_place(string bytes, Key? key) =>
        Assert.Equal(key, X11InputEvents.Lookup(X11InputEvents.KeyName(Encoding.ASCII.GetBytes(bytes))));
}
