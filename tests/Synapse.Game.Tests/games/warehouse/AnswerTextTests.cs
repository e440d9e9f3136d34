/*
 * Checks the typed answer as plain text, without a screen: AnswerText.Apply turns the current text
 * and one key into the next text, and IsRight compares the finished text with a count.
 */
using Synapse.Game.Games.Warehouse;

namespace Synapse.Game.Tests.Games.Warehouse;

public class AnswerTextTests
{
    private const int Delete = AnswerText.m_undoValue;

    /// <summary>
    /// A digit beyond the fourth is dropped and does not push out an earlier one: 1 2 3 4 5 stays
    /// "1234". Deleting makes room again, so 1 2 3 4, delete, 7 gives "1237", and deleting from an
    /// empty text leaves it empty.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3 }, "3")]
    [InlineData(new[] { 0, 7 }, "7")]
    [InlineData(new[] { 0, 0 }, "0")]
    [InlineData(new[] { 1, 0, 0 }, "100")]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, "1234")]
    [InlineData(new[] { 9, 9, 9, 9, 9, 9 }, "9999")]
    [InlineData(new[] { 1, 2, Delete, 5 }, "15")]
    [InlineData(new[] { Delete }, "")]
    [InlineData(new[] { 4, Delete, Delete }, "")]
    [InlineData(new[] { 1, 2, 3, 4, Delete, 7 }, "1237")]
    // After deleting down to "0" a digit replaces it: no leading zero even then.
    [InlineData(new[] { 0, 5, Delete, 0, 6 }, "6")]
    // The confirm key and any stray value leave the text alone.
    [InlineData(new[] { 2, AnswerText.m_enterValue, 11, -2 }, "2")]
    public void Keys_build_an_answer_of_at_most_four_digits_without_a_leading_zero(int[] keys, string expected)
    {
        var answer = "";
        // Each result is fed into the next call, since the text itself is the only state carried
        // between keys.
        foreach (var key in keys) answer = AnswerText.Apply(answer, key);

        Assert.Equal(expected, answer);
    }

    /// <summary>
    /// An empty answer is wrong even when the count is 0; the player has to type "0".
    /// </summary>
    [Theory]
    [InlineData("3", 3, true)]
    [InlineData("0", 0, true)]
    [InlineData("", 0, false)]
    [InlineData("4", 3, false)]
    [InlineData("12", 12, true)]
    public void An_answer_is_right_when_it_is_the_count_written_out(string answer, int count, bool right) =>
        Assert.Equal(right, AnswerText.IsRight(answer, count));
}
