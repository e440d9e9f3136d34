/*
 * Checks the byte format shared by RecordWriter and RecordReader, first by round trips and then
 * with damaged input. Reads must follow the order of the writes, and AtEnd confirms that nothing
 * was left over. A reader does not throw on bad bytes: it sets Failed and Problem, and Truncated
 * tells input that ended too early from input that is wrong in itself.
 */
using Synapse.Engine.Recording;

namespace Synapse.Engine.Tests.Recording;

public class RecordBytesTests
{
    [Theory]
    [InlineData(0L)]
    [InlineData(1L)]
    [InlineData(-1L)]
    [InlineData(63L)]
    [InlineData(-64L)]
    [InlineData(300L)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    public void Signed_numbers_come_back_as_written_small_ones_in_one_byte(long value)
    {
        var w = new RecordWriter();
        w.Int(value);
        var r = new RecordReader(w.Written);

        Assert.Equal(value, r.Int());
        Assert.True(r.AtEnd);
        Assert.False(r.Failed);
        // These 128 values fit in seven bits, which leaves the byte's top bit to say whether more
        // bytes follow.
        if (value is >= -64 and <= 63) Assert.Equal(1, w.Length);
    }

    [Fact]
    public void Floats_doubles_and_texts_keep_their_exact_bits()
    {
        float[] floats = [1f / 60f, -0f, float.Epsilon, float.NaN, 0.016700001f];
        var w = new RecordWriter(4);
        foreach (var f in floats) w.Float(f);
        w.Double(12345.678901234567);
        w.Text("Cell_1_2 ✓");
        var r = new RecordReader(w.Written);

        // Compared as bits because -0f equals 0f as a value, so a lost sign would go unnoticed.
        foreach (var f in floats) Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(r.Float()));
        Assert.Equal(12345.678901234567, r.Double());
        Assert.Equal("Cell_1_2 ✓", r.Text(64, "a name"));
        Assert.True(r.AtEnd);
    }

    /// <summary>
    /// The flag is true only where more bytes could have completed the value: 0x05 promises five
    /// bytes of text and two follow. A length of 0x7F (127) is over the limit of 16 the test
    /// passes, so it is refused as too long although the bytes run out as well. In the last case
    /// 0xC3 opens a two-byte character that 0x28 cannot continue.
    /// </summary>
    public static TheoryData<string, byte[], bool> Damaged() => new()
    {
        { "nothing", [], true },
        { "a number cut short", [0x80, 0x80], true },
        { "a number past 64 bits", [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01], false },
        { "a text longer than allowed", [0x7F, 0x41], false },
        { "a text cut short", [0x05, 0x41, 0x42], true },
        { "a text that is not UTF-8", [0x02, 0xC3, 0x28], false },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_value_fails_the_reader_with_a_reason_instead_of_throwing(string what, byte[] bytes, bool truncated)
    {
        var r = new RecordReader(bytes);
        // The case name picks the read, so a new text case needs "text" in its name and a number
        // case must not have it.
        if (what.Contains("text")) r.Text(16, "a name");
        else r.Int();

        Assert.True(r.Failed, what);
        Assert.Equal(truncated, r.Truncated);
        Assert.NotEmpty(r.Problem!);
        // Once failed, every read gives nothing more and keeps the first reason.
        var first = r.Problem;
        Assert.Equal(0, r.Int32Bits());
        Assert.Equal(first, r.Problem);
    }
}
