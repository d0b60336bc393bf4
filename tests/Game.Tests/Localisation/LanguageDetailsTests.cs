/*
 * Pins down the rows of ValidLanguageDetails: titles, request headers, cultures, date and time
 * patterns, month names and duration words. Identity and Clock hold the expected values as theory
 * data, and the theories look up the row by its key and compare it column by column. Identity also
 * fixes the order of the rows, so a language added to the table needs its line at the same
 * position there. The last test covers a key that has no row and runs the formatters on what
 * GetLanguageDetails returns for it.
 */
using Corvel.Localisation;
using Engine;
using static Corvel.Localisation.LocalisationManager;

namespace Game.Tests.Localisation;

public sealed class LanguageDetailsTests
{
    // key, title, Accept-Language, culture, delimiter — in the order the rows are added.
    public static readonly TheoryData<string, string, string, string, string> Identity = new()
    {
        { "english", "English", "en,*;q=0.5", "en-US", " " },
        { "french", "Français", "fr,en;q=0.7,*;q=0.5", "fr-FR", " " },
        { "italian", "Italiano", "it,en;q=0.7,*;q=0.5", "it-IT", " " },
        { "german", "Deutsch", "de,en;q=0.7,*;q=0.5", "de-AT", " " },
        { "spanish", "Español", "es,en;q=0.7,*;q=0.5", "es-ES", " " },
        { "spanish_mexican", "Español (LA)", "es-MX,en;q=0.7,*;q=0.5", "es-MX", " " },
        { "portuguese", "Português", "pt,en;q=0.7,*;q=0.5", "pt-PT", " " },
        { "russian", "Русский", "ru,en;q=0.7,*;q=0.5", "ru-RU", " " },
        { "chinese_simplified", "简体中文", "zh-CN,en;q=0.7,*;q=0.5", "zh", "" },
        { "chinese_traditional", "繁體中文", "zh-TW,en;q=0.7,*;q=0.5", "zh", "" },
        { "japanese", "日本語", "ja,en;q=0.7,*;q=0.5", "ja-JP", " " },
        { "korean", "한국어", "ko,en;q=0.7,*;q=0.5", "ko-KR", " " },
        { "danish", "Dansk", "da,en;q=0.7,*;q=0.5", "da-DK", " " },
        { "dutch", "Nederlands", "nl,en;q=0.7,*;q=0.5", "nl-NL", " " },
        { "finnish", "Suomi", "fi,en;q=0.7,*;q=0.5", "fi-FI", " " },
        { "indonesian", "Bahasa Indonesia", "id,en;q=0.7,*;q=0.5", "id-ID", " " },
        { "malay", "Bahasa Malaysia", "ms,en;q=0.7,*;q=0.5", "ms-MY", " " },
        { "norwegian", "Norsk", "no,en;q=0.7,*;q=0.5", "nb-NO", " " },
        { "turkish", "Türkçe", "tr,en;q=0.7,*;q=0.5", "tr-TR", " " },
        { "vietnamese", "Tiếng Việt", "vi,en;q=0.7,*;q=0.5", "vi-VN", " " },
        { "swedish", "Svenska", "sv,en;q=0.7,*;q=0.5", "sv-SE", " " },
        { "arabic", "العربية", "ar,en;q=0.7,*;q=0.5", "ar-EG", " " },
        { "thai", "ภาษาไทย", "th,en;q=0.7,*;q=0.5", "th-TH", " " },
        { "greek", "Ελληνικά", "el,en;q=0.7,*;q=0.5", "el-GR", " " },
        { "polish", "Polski", "pl,en;q=0.7,*;q=0.5", "pl-PL", " " },
        { "ukrainian", "Українська", "uk,en;q=0.7,*;q=0.5", "uk-UA", " " },
        { "maori", "Māori", "mi,en,*;q=0.5", "mi-NZ", " " },
    };

    // key, date pattern, time pattern, 24-hour, AM, PM, month names.
    public static readonly TheoryData<string, string, string, bool, string?, string?, bool> Clock = new()
    {
        { "english", "{0} {1}, {2}", "{0}:{1:D2} {2}", false, "am", "pm", true },
        { "italian", "{0}{1}{2}", "{0}:{1:D2}", true, null, null, true },
        { "german", "{0}. {1} {2}", "{0}:{1:D2}", true, null, null, true },
        { "spanish_mexican", "{0} de {1} {2}", "{0}:{1:D2}", true, null, null, true },
        { "portuguese", "{0} de {1} de {2}", "{0}:{1:D2}", true, null, null, true },
        { "russian", "{0} {1} {2} г.", "{0}:{1:D2}", true, null, null, true },
        { "chinese_simplified", "{2}年{1}月{0}日", "{0}:{1:D2}", true, null, null, false },
        { "chinese_traditional", "{2}年{1}月{0}日", "{2}{0}:{1:D2}", false, "上午", "下午", false },
        { "japanese", "{2}年{1}月{0}日", "{0}:{1:D2}", true, null, null, false },
        { "korean", "{2}년 {1}월 {0}일", "{2} {0}:{1:D2}", false, "오전", "오후", false },
        { "malay", "{0} {1}, {2}", "{0}:{1:D2} {2}", false, "PG", "PTG", true },
        { "vietnamese", "{0}/{1}/{2}", "{0}:{1:D2} {2}", false, "SA", "CH", false },
        { "arabic", "{0} {2} {1}", "{0}:{1:D2} {2}", false, "ص", "م", true },
        { "greek", "{0} {1} {2}", "{0}:{1:D2} {2}", false, "πμ", "μμ", true },
        { "polish", "{0} {1} {2} r.", "{0}:{1:D2}", true, null, null, true },
        { "ukrainian", "{0} {1} {2} р.", "{0}:{1:D2}", true, null, null, true },
        { "maori", "{0} o {1}, {2}", "{0}:{1:D2} {2}", false, "am", "pm", true },
    };

    [Fact]
    public void TheTableHoldsTheRowsInOrder()
    {
        // The keys are compared as a sequence, so a row that is present but in another position
        // fails as well.
        Assert.Equal(Identity.Select(row => (string)row[0]), ValidLanguageDetails.Keys);
    }

    [Theory]
    [MemberData(nameof(Identity))]
    public void IdentityColumns(string key, string title, string header, string culture, string delimiter)
    {
        var row = ValidLanguageDetails[key];
        // Comparing tuples checks the four columns at once, and a failure prints them together.
        Assert.Equal((title, header, culture, delimiter), (row.Title, row.AcceptHeader, row.CultureCode, row.TimeSpanDelimeter));
        // GetLanguageDetails must hand out the very object in the table and not a copy, so a
        // change made through either one is seen through both.
        Assert.Same(row, GetLanguageDetails(key));
    }

    /// <summary>
    /// In the date patterns {0} is the day, {1} the month as a name or number and {2} the year. In
    /// the time patterns {0} is the hour, {1} the minute and {2} the AM or PM marker, which is null
    /// for the 24-hour rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Clock))]
    public void DateAndTimeColumns(string key, string date, string time, bool is24Hour, string? am, string? pm, bool monthNames)
    {
        var f = ValidLanguageDetails[key].DateFormat;
        Assert.Equal((date, time, is24Hour, am, pm, monthNames), (f.DateFormat, f.TimeFormat, f.Is24Hour, f.AM, f.PM, f.UseMonthNames));
        // A missing array counts as length 0, so a row without month names may hold null or an
        // empty array, while a row with names needs exactly twelve, one for each month index.
        Assert.Equal(monthNames ? 12 : 0, f.LongMonths?.Length ?? 0);
        Assert.Equal(monthNames ? 12 : 0, f.ShortMonths?.Length ?? 0);
    }

    [Fact]
    public void OnlyTheFiveRowsWithoutMonthNamesLackThem()
    {
        // The filter keeps the order of the table, so the expected list below has to follow row
        // order too.
        var without = ValidLanguageDetails.Where(p => !p.Value.DateFormat.UseMonthNames).Select(p => p.Key);
        Assert.Equal(new[] { "chinese_simplified", "chinese_traditional", "japanese", "korean", "vietnamese" }, without);
        // The title is passed as the message, so a failure names the language whose arrays have
        // the wrong length.
        Assert.All(ValidLanguageDetails.Values.Where(d => d.DateFormat.UseMonthNames),
            d => Assert.True(d.DateFormat.LongMonths!.Length == 12 && d.DateFormat.ShortMonths!.Length == 12, d.Title));
    }

    /// <summary>
    /// The expected text lists days, hours, minutes and seconds, parted by bars. A pattern carries
    /// its own number slot and spacing, which is why the English {0}d gives 1d and the German {0} T
    /// gives 1 T.
    /// </summary>
    [Theory]
    [InlineData("english", false, "{0} days|{0} hours|{0} minutes|{0} seconds")]
    [InlineData("english", true, "{0}d|{0}h|{0}m|{0}s")]
    [InlineData("portuguese", false, "{0} dias|{0} horas|{0} minutos|{0} segundos")]
    [InlineData("polish", false, "{0} dni|{0} godzin|{0} minut|{0} sekund")]
    [InlineData("german", true, "{0} T|{0} Std.|{0} M.|{0} S.")]
    [InlineData("turkish", true, "{0}g|{0}sa|{0}dk|{0}sn")]
    [InlineData("arabic", false, "{0} أيام|{0} ساعات|{0} دقائق|{0} ثانية")]
    [InlineData("maori", false, "{0} ra|{0} haora|{0} meneti|{0} hēkona")]
    public void DurationWords(string key, bool useShort, string expected)
    {
        var row = ValidLanguageDetails[key];
        var u = useShort ? row.TimeSpanFormatShort : row.TimeSpanFormatLong;
        Assert.Equal(expected, string.Join("|", u.Days, u.Hours, u.Minutes, u.Seconds));
    }

    /// <summary>
    /// The month index starts at 0, so 5 is June and 9 is October. The spaces and hyphens in the
    /// Italian names are part of the data: the Italian date pattern puts nothing between its parts,
    /// and without them the day, month and year would run together.
    /// </summary>
    [Theory]
    [InlineData("english", 5, "June", "June")]
    [InlineData("italian", 0, " gennaio ", "-gen-")]
    [InlineData("russian", 9, "октября", "окт.")]
    [InlineData("russian", 10, "ноября", "нояб.")]
    [InlineData("spanish", 7, "agosto", "ago.")]
    [InlineData("spanish", 11, "diciembre", "dic.")]
    [InlineData("polish", 9, "października", "paź.")]
    [InlineData("finnish", 4, "touko", "touko")]
    [InlineData("arabic", 0, "يناير", "يناير")]
    [InlineData("maori", 11, "Hakihea", "Hakihea")]
    public void MonthNames(string key, int month, string longName, string shortName)
    {
        var f = ValidLanguageDetails[key].DateFormat;
        Assert.Equal((longName, shortName), (f.LongMonths![month], f.ShortMonths![month]));
    }

    [Fact]
    public void AKeyWithoutARowIsLoggedAndBorrowsTheEnglishPatterns()
    {
        // The host is needed for its log, where the error about the missing row is looked up.
        using var host = new HeadlessHost();
        var details = GetLanguageDetails("filipino");
        Assert.True(host.Log!.Contains(LogSeverity.Error, "Can't find language detail: filipino"));
        Assert.Equal("filipino", details.Title);
        // The result is an object of its own, so giving it the title filipino leaves the title of
        // the English row alone.
        Assert.NotSame(ValidLanguageDetails["english"], details);
        // Not null: the header goes to every request, and the formatters need patterns.
        Assert.Equal("en,*;q=0.5", details.AcceptHeader);
        Assert.Equal("5 January, 2020", DateFormatter.ToFormatedDate(new DateTime(2020, 1, 5), FormatStyle.DateOnly, false, details));
        // Durations need patterns as well, so the borrowed row must bring its unit words along
        // with its date format.
        Assert.Equal("1 days", TimeSpanFormatter.ToString(1, 0, 0, 0, false, false, details));
    }
}
