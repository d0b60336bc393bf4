/*
 * Checks the text that DateFormatter and TimeSpanFormatter produce for dates, clock times and
 * durations. Most cases pass a row of ValidLanguageDetails explicitly, so the result does not
 * depend on a current language. One test leaves the row out and requires English without a manager
 * being created.
 */
using Corvel.Localisation;
using static Corvel.Localisation.LocalisationManager;

namespace Game.Tests.Localisation;

public sealed class FormatterTests
{
    /// <summary>
    /// Day 5 and month 1 differ, so swapped fields would show, and both are single digits, so
    /// unwanted zero padding would too.
    /// </summary>
    private static readonly DateTime s_day = new(2020, 1, 5, 13, 7, 0);

    /// <summary>
    /// The language's pattern sets the order of the parts: Arabic puts the year before the month.
    /// The Italian month names bring their own separators, so 5, -gen- and 2020 join into
    /// 5-gen-2020.
    /// </summary>
    [Theory]
    [InlineData("english", false, "5 January, 2020")]
    [InlineData("english", true, "5 Jan, 2020")]
    [InlineData("italian", false, "5 gennaio 2020")]
    [InlineData("italian", true, "5-gen-2020")]
    [InlineData("german", false, "5. Januar 2020")]
    [InlineData("chinese_simplified", false, "2020年1月5日")]
    [InlineData("korean", false, "2020년 1월 5일")]
    [InlineData("vietnamese", false, "5/1/2020")]
    [InlineData("arabic", false, "5 2020 يناير")]
    [InlineData("russian", false, "5 января 2020 г.")]
    [InlineData("polish", false, "5 stycznia 2020 r.")]
    [InlineData("maori", false, "5 o Kohi-tātea, 2020")]
    [InlineData("portuguese", false, "5 de Janeiro de 2020")]
    public void Dates(string language, bool shortMonth, string expected)
        => Assert.Equal(expected, DateFormatter.ToFormatedDate(s_day, FormatStyle.DateOnly, shortMonth, ValidLanguageDetails[language]));

    /// <summary>
    /// Minutes are padded to two digits but hours are not. A 24-hour row shows hour 0 as 0, while a
    /// 12-hour row turns it into 12, and the marker may stand before the time, as in Chinese and
    /// Korean.
    /// </summary>
    [Theory]
    [InlineData("english", 13, 7, "1:07 pm")]
    [InlineData("chinese_simplified", 13, 7, "13:07")]
    [InlineData("chinese_traditional", 13, 7, "下午1:07")]
    [InlineData("korean", 13, 7, "오후 1:07")]
    [InlineData("vietnamese", 13, 7, "1:07 CH")]
    [InlineData("arabic", 13, 7, "1:07 م")]
    [InlineData("malay", 13, 7, "1:07 PTG")]
    [InlineData("german", 0, 5, "0:05")]
    // A 12-hour clock shows midnight and noon as 12, and noon is already afternoon.
    [InlineData("english", 0, 5, "12:05 am")]
    [InlineData("english", 12, 30, "12:30 pm")]
    [InlineData("english", 13, 0, "1:00 pm")]
    [InlineData("english", 11, 59, "11:59 am")]
    public void Times(string language, int hour, int minute, string expected)
        => Assert.Equal(expected, DateFormatter.ToFormatedDate(new DateTime(2020, 1, 5, hour, minute, 0), FormatStyle.TimeOnly, false, ValidLanguageDetails[language]));

    [Fact]
    public void DateAndTimeTogether()
    {
        Assert.Equal("5 January, 2020 1:07 pm", DateFormatter.ToFormatedDate(s_day, FormatStyle.DateAndTime, false, ValidLanguageDetails["english"]));
        Assert.Equal("5 окт. 2020 г.", DateFormatter.ToFormatedDate(new DateTime(2020, 10, 5), FormatStyle.DateOnly, true, ValidLanguageDetails["russian"]));
        Assert.Equal("5 June, 2020", DateFormatter.ToFormatedDate(new DateTime(2020, 6, 5), FormatStyle.DateOnly, true, ValidLanguageDetails["english"]));
    }

    [Fact]
    public void WithoutAManagerTheFormattersUseEnglishAndCreateNone()
    {
        // The reset guarantees that no manager exists, so the last assertion can tell whether a
        // formatter created one on the way.
        LocalisationManager.Reset();
        Assert.Equal("5 January, 2020", DateFormatter.ToFormatedDate(s_day, FormatStyle.DateOnly, false));
        Assert.Equal("4 minutes", TimeSpanFormatter.ToString(0, 0, 4, 0, false, false));
        Assert.False(LocalisationManager.Exists);
    }

    /// <summary>
    /// At most two neighbouring units are shown, starting at the largest that is not zero. A zero
    /// second unit is dropped unless keepZeros is set, and a smaller unit does not move up into its
    /// place: 1 day, 0 hours, 30 minutes gives just 1 days. For 5 hours and -3 minutes, 300 - 3 =
    /// 297 minutes, which is 4 hours 57 minutes.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 4, 5, false, "2 days 3 hours")]
    [InlineData(0, 0, 4, 0, false, "4 minutes")]
    [InlineData(0, 0, 4, 0, true, "4 minutes 0 seconds")]
    [InlineData(0, 0, 0, 0, false, "")]
    [InlineData(0, 0, 0, 0, true, "0 seconds")]
    [InlineData(1, 0, 30, 0, false, "1 days")]
    [InlineData(1, 0, 30, 0, true, "1 days 0 hours")]
    [InlineData(0, 0, 0, 7, false, "7 seconds")]
    // Negative parts are carried into whole units; a negative span is nothing.
    [InlineData(0, 5, -3, 0, false, "4 hours 57 minutes")]
    [InlineData(0, 0, -1, 0, false, "")]
    [InlineData(0, 0, -1, 0, true, "0 seconds")]
    public void EnglishDurations(int d, int h, int m, int s, bool keepZeros, string expected)
        => Assert.Equal(expected, TimeSpanFormatter.ToString(d, h, m, s, false, keepZeros, ValidLanguageDetails["english"]));

    /// <summary>
    /// The seconds are split from days downwards: 90061 = 86400 + 3600 + 60 + 1, of which the first
    /// two units remain. Likewise 7500 is 2 hours 5 minutes and 200 is 3 minutes 20 seconds.
    /// Chinese joins the units with nothing between them because its delimiter is empty.
    /// </summary>
    [Theory]
    [InlineData("english", 90061L, false, "1 days 1 hours")]
    [InlineData("english", 90061L, true, "1d 1h")]
    [InlineData("english", -61L, false, "")]
    [InlineData("english", -3661L, false, "")]
    [InlineData("chinese_simplified", 90061L, true, "1天1小时")]
    [InlineData("german", 7500L, true, "2 Std. 5 M.")]
    [InlineData("turkish", 200L, true, "3dk 20sn")]
    public void SpansInSeconds(string language, long seconds, bool useShort, string expected)
        => Assert.Equal(expected, TimeSpanFormatter.UnixTimeSpanToFormattedString(seconds, useShort, false, ValidLanguageDetails[language]));

    /// <summary>
    /// The 4 minutes and 5 seconds are cut off by the same limit of two units.
    /// </summary>
    [Fact]
    public void TimeSpansAreSplitIntoTheirParts()
        => Assert.Equal("2 days 3 hours", TimeSpanFormatter.ToFormattedString(new TimeSpan(2, 3, 4, 5), false, false, ValidLanguageDetails["english"]));
}
