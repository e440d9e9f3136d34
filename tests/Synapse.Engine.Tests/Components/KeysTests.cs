/*
 * Pins how key names in scripts parse, with case and outer spaces ignored, and how the two digit
 * lookups stay apart, each answering -1 for the other's keys.
 */
namespace Synapse.Engine.Tests.Components;

/// <summary>The keys scripts name, and the pencil keys (Shift+digit) kept apart from the digits they note.</summary>
public class KeysTests
{
    [Theory]
    [InlineData("7", Key.Digit7)]
    [InlineData("shift+1", Key.Pencil1)]
    [InlineData(" Shift+9 ", Key.Pencil9)]
    [InlineData("undo", Key.Undo)]
    [InlineData("Tab", Key.Tab)]
    public void A_script_names_a_key(string name, Key key)
    {
        Assert.True(Keys.TryParse(name, out var parsed));
        Assert.Equal(key, parsed);
    }

    [Theory]
    [InlineData("shift+0")]
    [InlineData("shift+")]
    [InlineData("shift+12")]
    public void A_pencil_key_is_a_digit_one_to_nine(string name) => Assert.False(Keys.TryParse(name, out _));

    [Fact]
    public void A_pencil_key_notes_its_digit_and_types_none()
    {
        // Starts at 1 because 0 has no pencil key: the theory above has "shift+0" refused.
        for (var d = 1; d <= 9; d++)
        {
            Assert.Equal(d, Keys.PencilDigitOf(Keys.Pencil(d)));
            Assert.Equal(-1, Keys.DigitOf(Keys.Pencil(d)));
            Assert.Equal(-1, Keys.PencilDigitOf(Keys.Digit(d)));
        }
    }
}
