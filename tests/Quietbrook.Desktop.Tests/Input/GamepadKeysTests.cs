using System.Globalization;
using Quietbrook.Desktop.Input;
using Quietbrook.Platform.Input;

namespace Quietbrook.Desktop.Tests.Input;

public class GamepadKeysTests
{
    // One frame of the pad a word: d-pad "<" ">" "^" "v", "A", "B", stick "x0.8" "y-0.6", "." for idle;
    // several at once joined with "+".
    private static PadSnapshot Frame(string word)
    {
        bool l = false, r = false, u = false, d = false, a = false, b = false;
        float x = 0f, y = 0f;
        foreach (var part in word.Split('+'))
        {
            switch (part)
            {
                case "<": l = true; break;
                case ">": r = true; break;
                case "^": u = true; break;
                case "v": d = true; break;
                case "A": a = true; break;
                case "B": b = true; break;
                case ".": break;
                default:
                    var value = part[1..] == "nan" ? float.NaN : float.Parse(part[1..], CultureInfo.InvariantCulture);
                    if (part[0] == 'x')
                    {
                        x = value;
                    }
                    else
                    {
                        y = value;
                    }
                    break;
            }
        }
        return new PadSnapshot(l, r, u, d, a, b, x, y);
    }

    /// <summary>The keys that went down in each frame, as the game reads them ("-" for none).</summary>
    private static string Presses(string frames)
    {
        var pad = new GamepadKeys();
        var input = new InputState();
        var keys = Enum.GetValues<Key>();
        var result = new List<string>();
        foreach (var word in frames.Split(' '))
        {
            input.BeginFrame();
            var held = new bool[keys.Length];
            pad.Map(Frame(word), held);
            foreach (var k in keys)
            {
                input.SetKey(k, held[(int)k]);
            }
            var down = keys.Where(input.GetKeyDown).ToArray();
            result.Add(down.Length == 0 ? "-" : string.Join("+", down));
        }
        return string.Join(" ", result);
    }

    [Theory]
    // Each button is its key, once per push however long it is held.
    [InlineData("< < . <", "Left - - Left")]
    [InlineData("> > > .", "Right - - -")]
    [InlineData("^ v", "Up Down")]
    [InlineData("A A . A", "Enter - - Enter")]
    [InlineData("B . B", "Escape - Escape")]
    // The stick pushes past the dead zone, and only once per lean.
    [InlineData("x0.8 x0.9 x1 x0.8", "Right - - -")]
    [InlineData("x-0.6 . x-0.6", "Left - Left")]
    [InlineData("y-0.7 y0.7", "Up Down")]
    [InlineData("x0.4 x-0.45 y0.49 y-0.2", "- - - -")]
    // Resting near the edge does not chatter: it lets go only when nearly back.
    [InlineData("x0.6 x0.35 x0.6 x0.2 x0.6", "Right - - - Right")]
    [InlineData("x-0.6 x-0.35 x-0.6 x-0.1 x-0.6", "Left - - - Left")]
    [InlineData("y-0.6 y-0.35 y-0.6", "Up - -")]
    // One way at a time, the way it leans most; turning it moves on once the first way is let go.
    [InlineData("x0.7+y-0.6", "Right")]
    [InlineData("x0.6+y0.9", "Down")]
    [InlineData("x0.8 x0.5+y0.8 x0.2+y0.9", "Right - Down")]
    // The d-pad and the stick the same way are one push.
    [InlineData("< <+x-0.9 x-0.9 .", "Left - - -")]
    // A broken reading pushes nothing.
    [InlineData("xnan ynan", "- -")]
    public void ThePadPressesTheGamesKeysOncePerPush(string frames, string expected)
    {
        Assert.Equal(expected, Presses(frames));
    }

    [Fact]
    public void ThePadLeavesTheKeyboardsKeysAlone()
    {
        var held = new bool[Enum.GetValues<Key>().Length];
        held[(int)Key.Enter] = true;
        held[(int)Key.Digit1] = true;

        new GamepadKeys().Map(default, held);

        Assert.True(held[(int)Key.Enter]);
        Assert.True(held[(int)Key.Digit1]);
        Assert.Equal(2, held.Count(h => h));
    }
}
