using Tofu.Toolkit;

namespace Tofu.Toolkit.Tests.Storage;

public sealed class CompareVersionTests
{
    [Theory]
    [InlineData("1.2.0", "1.2.0", 0)]
    [InlineData("1.2.1", "1.2.0", 1)]
    [InlineData("1.2.0", "1.2.1", -1)]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("1.02", "1.2", 0)]      // numeric parts compare as numbers
    [InlineData("1.2", "1.2.0", 1)]     // a runs out of parts first
    [InlineData("1.2.0", "1.2", -1)]
    [InlineData("2", "10", -1)]
    [InlineData("1.0", "1.x", -1)]      // malformed parts compare as text and never throw
    [InlineData("1.0", "", 1)]
    [InlineData("1.0", null, 1)]
    [InlineData("1.-1", "1.-1", 0)]
    public void ComparesPartByPart(string a, string? b, int expectedSign)
    {
        Assert.Equal(expectedSign, Math.Sign(a.CompareVersion(b)));
    }

    [Fact]
    public void TheDifferenceOfTheFirstDifferingPairIsReturned()
    {
        Assert.Equal(7, "1.9.0".CompareVersion("1.2.5"));
    }
}
