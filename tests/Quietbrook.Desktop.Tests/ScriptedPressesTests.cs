using Quietbrook.Platform.Input;

namespace Quietbrook.Desktop.Tests;

public class ScriptedPressesTests
{
    // "Key:1" is the 1 key the README's keys speak of, never the key that stands second in the list (Enter).
    [Theory]
    [InlineData("1", Key.Digit1)]
    [InlineData("2", Key.Digit2)]
    [InlineData("0", Key.Digit0)]
    [InlineData("Escape", Key.Escape)]
    [InlineData("Digit1", Key.Digit1)]
    [InlineData("12", null)]
    [InlineData("-1", null)]
    [InlineData("Esc", null)]
    [InlineData("", null)]
    public void A_key_is_named_by_its_name_or_a_digit_alone(string name, Key? key) =>
        Assert.Equal(key, ScriptedPresses.KeyNamed(name));
}
