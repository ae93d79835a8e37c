/*
 * Compares WholeNumberTexts.Format with .NET's own culture-aware "G" text, and checks by reference
 * that equal whole numbers come back as one shared string.
 */
using System.Globalization;

using TesselHelpers;

namespace Fletch.Framework.Tests.Util;

public sealed class WholeNumberTextsTests
{
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("sv-SE")] // its minus sign is U+2212
    public void Texts_equal_the_general_format_and_whole_numbers_are_made_once(string cultureName)
    {
        var culture = CultureInfo.GetCultureInfo(cultureName);
        // The list has both sides of 1e15, where "G" changes from plain digits to exponent form
        // (1E+15).
        double[] values = [0, -0.0, 7, -42, 1840, 999_999_999_999_999, 1e15, 2.5, -0.25, double.NaN, double.PositiveInfinity];
        foreach (var value in values)
        {
            Assert.Equal(value.ToString("G", culture), WholeNumberTexts.Format(value, culture));
        }

        Assert.Equal(long.MinValue.ToString(culture), WholeNumberTexts.Format(long.MinValue, culture));
        // Assert.Same compares references, so the double and long overloads must share one string.
        Assert.Same(WholeNumberTexts.Format(1840.0, culture), WholeNumberTexts.Format(1840L, culture));
        Assert.Same(WholeNumberTexts.Format(-42.0, culture), WholeNumberTexts.Format(-42.0, culture));
    }
}
