/*
 * Checks the conversion between colours and six-digit RRGGBB texts in both directions. Writing
 * clamps and rounds each channel to a byte and drops alpha; reading takes the first six
 * characters, sets alpha to 1 and refuses anything else. The last two tests chain both directions,
 * over every byte value and over seeded random colours.
 */
using Tarnix;

namespace Tallwind.Tests.Level;

public class UtilitiesTests
{
    // 2.5/255 and 0.5/255 land exactly on a half after the float product: they pin rounding to even.
    public static readonly TheoryData<float, float, float, float, string> ColoursAndTexts = new()
    {
        { 1f, 0.5f, 0f, 1f, "FF8000" },
        { 0.25f, 0.5f, 0.75f, 0.3f, "4080BF" },
        { -0.5f, 1.5f, 2f, 1f, "00FFFF" },
        { 0f, 0f, 0f, 0f, "000000" },
        { 1f, 1f, 1f, 1f, "FFFFFF" },
        { 2.5f / 255f, 0.5f / 255f, 3.5f / 255f, 1f, "020004" },
        { float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1f, "00FF00" },
    };

    /// <summary>
    /// A channel is multiplied by 255 and rounded: 0.5 gives 127.5, then 128, written 80. Halves go
    /// to the even neighbour, so 2.5 becomes 2 and 3.5 becomes 4. Values outside 0 to 1 are
    /// clamped, and NaN is written as 00.
    /// </summary>
    [Theory]
    [MemberData(nameof(ColoursAndTexts))]
    public void A_colour_is_written_as_six_uppercase_digits_rounded_half_to_even(float r, float g, float b, float a, string expected)
    {
        Assert.Equal(expected, Utilities.ColorToHex(new ColorRGBA(r, g, b, a)));
    }

    [Fact]
    public void Eight_bit_channels_are_written_high_digit_first_without_alpha()
    {
        // The blue value 0x0F must keep its leading zero, or the text would be five digits long.
        Assert.Equal("12AB0F", Utilities.ColorToHex(new Color32(0x12, 0xAB, 0x0F, 0x00)));
    }

    /// <summary>
    /// Whatever follows the sixth character is ignored, so the CC in the third text does not become
    /// an alpha.
    /// </summary>
    [Theory]
    [InlineData("ff8000")]
    [InlineData("FF8000")]
    [InlineData("FF8000CC")]
    [InlineData("Ff8000 and anything after the sixth character")]
    public void A_colour_text_reads_in_either_case_with_alpha_1(string text)
    {
        ColorRGBA expected = new(1f, 128f / 255f, 0f, 1f);

        Assert.Equal(expected, Utilities.HexToColor(text));
        Assert.True(Utilities.TryHexToColor(text, out ColorRGBA color));
        Assert.Equal(expected, color);
    }

    /// <summary>
    /// Signs and spaces are included because a general number parser may accept them, whereas here
    /// each of the six characters must be a hexadecimal digit.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("FF800")]
    [InlineData("#FF8000")]
    [InlineData("GG8000")]
    [InlineData("FF80 0")]
    [InlineData(" FF8000")]
    [InlineData("+F8000")]
    [InlineData("FF80-0")]
    public void A_text_that_is_no_colour_is_refused(string? text)
    {
        Assert.False(Utilities.TryHexToColor(text, out _));
        if (text is not null)
        {
            FormatException error = Assert.Throws<FormatException>(() => Utilities.HexToColor(text));
            Assert.Contains($"\"{text}\"", error.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Every_byte_value_survives_text_and_back()
    {
        for (int value = 0; value < 256; value++)
        {
            byte v = (byte)value;
            // Green runs opposite to red and blue and never equals them, so a channel written in
            // green's place would show.
            string text = Utilities.ColorToHex(new Color32(v, (byte)(255 - v), v, 0));
            ColorRGBA color = Utilities.HexToColor(text);

            Assert.Equal(new ColorRGBA(v / 255f, (255 - v) / 255f, v / 255f, 1f), color);
            Assert.Equal(text, Utilities.ColorToHex(color));
        }
    }

    [Fact]
    public void A_colour_through_text_and_back_lands_on_the_1_255_grid_with_alpha_1()
    {
        // The fixed seed makes each run test the same 1000 colours.
        var random = new Random(7);
        for (int i = 0; i < 1000; i++)
        {
            var original = new ColorRGBA(random.NextSingle(), random.NextSingle(), random.NextSingle(), random.NextSingle());
            ColorRGBA back = Utilities.HexToColor(Utilities.ColorToHex(original));

            Assert.Equal(1f, back.a);
            foreach ((float before, float after) in new[] { (original.r, back.r), (original.g, back.g), (original.b, back.b) })
            {
                float steps = after * 255f;
                Assert.Equal(MathF.Round(steps), steps);
                // Rounding to a byte moves a channel by at most half a step, 0.5/255 or about
                // 0.00196; the extra 1e-6 allows for float error.
                Assert.True(MathF.Abs(after - before) <= 0.5f / 255f + 1e-6f, $"{before} came back as {after}");
            }
        }
    }
}
