/*
 * Checks the short digit codes that carry a region, a component and a value. Encode writes a code,
 * GetRegion reads its region as soon as enough digits are typed, and IsComplete tells when the
 * last digit is in. The tests go both ways: known codes and a sweep of values are encoded and read
 * back, and partial or wrong text is decoded without an exception.
 */
using com.kestrom.vantrelle;

namespace MahjongTable.Game.Tests.lobby;

public class GameNameEncoderTests
{
    readonly GameNameEncoder _encoder = new();

    /// <summary>
    /// Values are written in base 9 with 1 added to each digit, so 0 does not occur. For "eu", 12
    /// is 1 × 9 + 3, giving 24 after the region digit 2 and the 7 that opens component 1. With
    /// two-digit regions the value follows directly: 5 in two digits is 16, so "asia" gives 5116.
    /// </summary>
    [Theory]
    [InlineData("ru", 0, 0, "31")]
    [InlineData("cae", 0, 5, "16")]
    [InlineData("eu", 1, 12, "2724")]
    [InlineData("us", 3, 4000, "4916545")]
    [InlineData("asia", 0, 5, "5116")]
    [InlineData("rue", 1, 12, "65124")]
    [InlineData("za", 2, 0, "6911111")]
    [InlineData("usw", 2, 90, "7911221")]
    [InlineData("jp", 2, 59048, "6799999")]
    [InlineData("kr", 0, 80, "7299")]
    public void Reference_codes_encode_and_decode_to_their_own_region_complete_and_valid(string region, int component, int value, string code)
    {
        Assert.Equal(code, _encoder.Encode(region, component, value));
        Assert.Equal(region, _encoder.GetRegionPlease(code, out var regionValid, out var isBasic));
        Assert.True(regionValid);
        Assert.Equal(_encoder.IsBasicRegion(region), isBasic);
        Assert.True(_encoder.IsComplete(code, out var completeValid));
        Assert.True(completeValid);
    }

    /// <summary>
    /// A wrong code counts as complete but not valid, while an unfinished one is valid so far.
    /// After "3", a 6 ends the code but a 7 asks for two more digits, so "37" is unfinished and
    /// "3711" complete. A lone 5 could still become a region, so it is valid without naming one.
    /// </summary>
    [Theory]
    // code => region (or "-"), region valid, complete, complete valid
    [InlineData("", "-", true, false, true)]
    [InlineData("3", "ru", true, false, true)]
    [InlineData("36", "ru", true, true, true)]
    [InlineData("361", "ru", true, true, false)]
    [InlineData("37", "ru", true, false, true)]
    [InlineData("3711", "ru", true, true, true)]
    [InlineData("37111", "ru", true, true, false)]
    [InlineData("5", "-", true, false, true)]
    [InlineData("51", "asia", true, false, true)]
    [InlineData("511", "asia", true, false, true)]
    [InlineData("5116", "asia", true, true, true)]
    [InlineData("51161", "asia", true, true, false)]
    [InlineData("8", "-", true, false, true)]
    [InlineData("81", "-", false, true, false)]
    [InlineData("91", "-", false, true, false)]
    [InlineData("20", "-", false, true, false)]
    [InlineData("0", "-", false, true, false)]
    [InlineData("2a", "-", false, true, false)]
    [InlineData(" 2", "-", false, true, false)]
    [InlineData("²1", "-", false, true, false)]
    public void Partly_typed_and_wrong_codes_decode_without_failing(string code, string region, bool regionValid, bool complete, bool completeValid)
    {
        Assert.Equal(region == "-" ? null : region, _encoder.GetRegion(code, out var isValid));
        Assert.Equal(regionValid, isValid);
        Assert.Equal(complete, _encoder.IsComplete(code, out var isCompleteValid));
        Assert.Equal(completeValid, isCompleteValid);
    }

    [Fact]
    public void Values_across_every_component_give_distinct_codes_complete_only_at_their_last_digit()
    {
        foreach (var region in new[] { "cae", "eu", "ru", "us", "asia", "au", "in", "jp", "rue", "za", "sa", "kr", "usw" })
        {
            var codes = new HashSet<string>();
            for (var component = 0; component < _encoder.GetNumComponents(region); component++)
            {
                var range = _encoder.GetComponentRange(component, region);
                // Samples about 98 values of the largest range, 59049, in steps of 608. The
                // minimum step of 1 matters for ranges below 97, where the division gives 0 and
                // the loop would not advance.
                for (var value = 0; value < range; value += Math.Max(1, range / 97))
                {
                    var code = _encoder.Encode(region, component, value);
                    // The set covers all components of a region, so two components may not share a
                    // code either.
                    Assert.True(codes.Add(code), $"{code} repeats");
                    Assert.Equal(region, _encoder.GetRegion(code, out _));
                    Assert.True(_encoder.IsComplete(code, out var valid) && valid, code);
                    // No code may be the beginning of another one that is complete, or typing
                    // would end too early.
                    Assert.False(_encoder.IsComplete(code[..^1], out _), $"{code} is complete a digit early");
                }
            }
        }
    }

    [Fact]
    public void Basic_regions_have_six_short_codes_and_four_components()
    {
        foreach (var (region, digit) in new[] { ("cae", '1'), ("eu", '2'), ("ru", '3'), ("us", '4') })
        {
            var codes = Enumerable.Range(0, _encoder.GetComponentRange(0, region)).Select(v => _encoder.Encode(region, 0, v));
            Assert.Equal(Enumerable.Range(1, 6).Select(n => $"{digit}{n}"), codes);
            Assert.Equal(4, _encoder.GetNumComponents(region));
        }
        // The other regions lack the six-value component, and an unknown name such as "mars" is
        // counted like them.
        Assert.Equal(3, _encoder.GetNumComponents("asia"));
        Assert.Equal(3, _encoder.GetNumComponents("mars"));
        // After the 6, the ranges are powers of nine for two, three and five digits: 81, 729 and
        // 59049.
        Assert.Equal(new[] { 6, 81, 729, 59049 }, Enumerable.Range(0, 4).Select(c => _encoder.GetComponentRange(c, "eu")));
        Assert.Equal(new[] { 81, 729, 59049 }, Enumerable.Range(0, 3).Select(c => _encoder.GetComponentRange(c, "za")));
    }
}
