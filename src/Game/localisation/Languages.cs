/*
 * Keeps the game's languages in one table and answers from it which record has a key, which key
 * suits a device and whether a key reads right to left. The table is built once, when the class is
 * first used; Code and Prefix make its device rules and Dates makes the date patterns that
 * DateFormatter later fills. Dates derives two switches from what it is given: no AM word means a
 * 24-hour clock, and no long month names means months are written as numbers. ForDevice tries the
 * device codes of the whole table before any engine device language, so a regional variant can win
 * over the general language.
 */
using Engine;
using static Corvel.Localisation.LocalisationManager;

namespace Corvel.Localisation;

/// <summary>
/// A device language code that picks a language: equal to <paramref name="Code"/> (or beginning with it,
/// for a prefix), and, when regions are given, with one of those regions; codes compare ignoring case.
/// </summary>
public sealed record DeviceCode(string Code, bool Prefix, string[] Regions)
{
    /// <summary>
    /// An empty Regions list accepts any region. Code("es", "MX", "US") matches "ES" with "mx" but
    /// not "es" with "AR". The language code must not be null, since a prefix rule calls StartsWith
    /// on it; a null region merely fails to equal any listed one.
    /// </summary>
    public bool Matches(string languageCode, string region)
    {
        // The invariant culture keeps the result independent of the device's own settings: under
        // Turkish casing rules "ID" and "id" would not be equal. An exact rule wants the bare
        // code, so "es-MX" passed as the language code fails against "es", while the prefix "id"
        // accepts "id-ID".
        bool code = Prefix
            ? languageCode.StartsWith(Code, StringComparison.InvariantCultureIgnoreCase)
            : string.Equals(languageCode, Code, StringComparison.InvariantCultureIgnoreCase);
        // The code is tested first, so a region by itself never picks a language: "en" with "MX"
        // stays unmatched.
        return code && (Regions.Length == 0 || Array.Exists(Regions, r => string.Equals(region, r, StringComparison.InvariantCultureIgnoreCase)));
    }
}

/// <summary>
/// One language of the game: its key, its presentation row (title, Accept-Language value, culture,
/// date and duration words; none for a key the device rules can pick but nothing presents), the device
/// codes and engine device languages that pick it, the font that draws it where the default face
/// cannot (named as the game's fonts are), and whether it reads right to left.
/// </summary>
public sealed record Language(string Key, LanguageDetails? Details)
{
    /// <summary>
    /// Empty rather than null when a record sets none, because ForDevice hands the array straight
    /// to Array.Exists, which throws on null. A record without codes is passed over in the first
    /// search.
    /// </summary>
    public DeviceCode[] DeviceCodes { get; init; } = Array.Empty<DeviceCode>();

    /// <summary>
    /// Empty by default for the same reason: Array.IndexOf in ForDevice throws on a null array. A
    /// record that leaves this empty can be picked by its device codes alone, or not at all when it
    /// has neither.
    /// </summary>
    public DeviceLanguage[] DeviceLanguages { get; init; } = Array.Empty<DeviceLanguage>();

    /// <summary>
    /// Null when the record names no font. Naming one here does not replace the row in
    /// data/FontOverrides.json; the two have to be kept in agreement.
    /// </summary>
    public string? Font { get; init; }

    /// <summary>
    /// False unless a record sets it, so a new right-to-left language must say so explicitly.
    /// </summary>
    public bool RightToLeft { get; init; }
}

/// <summary>
/// The game's languages, one record each, in the details table's order. The details table, the
/// device-language choice and the text direction come from it; tests hold the manifest, the string
/// tables and the font overrides against it. To add a language: a record here, its key in the base
/// manifest, its strings file under data/BaseLocalisation and, when the default face cannot draw it,
/// a row in data/FontOverrides.json.
/// </summary>
public static class Languages
{
    /// <summary>
    /// The hour is not padded but the minute has two digits, so hour 9 and minute 5 give "9:05".
    /// For a 24-hour language DateFormatter passes the hour and minute alone, so a pattern used
    /// without AM and PM words must not contain {2}.
    /// </summary>
    private const string H24 = "{0}:{1:D2}";
    /// <summary>
    /// Use this only together with am and pm words in Dates, which are what switch the language to
    /// a 12-hour clock. DateFormatter then passes an hour from 1 to 12 and the word: 15:07 in
    /// English becomes "3:07 pm".
    /// </summary>
    private const string H12 = "{0}:{1:D2} {2}";

    /// <summary>
    /// Must stay above All. Static fields are initialised in the order they are written, so below
    /// the table this would still be null when the Arabic record is built, and Dates would turn
    /// month names off. DateFormatter uses a month list only when it has exactly 12 entries,
    /// January first.
    /// </summary>
    private static readonly string[] ArabicMonths = { "يناير", "فبراير", "مارس", "أبريل", "مايو", "يونيو", "يوليو", "أغسطس", "سبتمبر", "أكتوبر", "نوفمبر", "ديسمبر" };
    /// <summary>
    /// Also has to stay above All, for the Maori record reads it while the table is being built.
    /// </summary>
    private static readonly string[] MaoriMonths = { "Kohi-tātea", "Hui-tanguru", "Poutū-te-rangi", "Paenga-whāwhā", "Haratua", "Pipiri", "Hōngongoi", "Here-turi-kōkā", "Mahuru", "Whiringa-ā-nuku", "Whiringa-ā-rangi", "Hakihea" };

    /// <summary>
    /// Each key should appear once, since Find stops at the first record that has it. The details
    /// objects and month arrays are shared by all readers and can be written to, so treat them as
    /// read-only. English has no device rules, which means ForDevice returns null for an English
    /// device instead of "english". Its date pattern puts the comma after the month: 5 March 2020
    /// is "5 March, 2020".
    /// </summary>
    public static readonly IReadOnlyList<Language> All = new Language[]
    {
        new("english", new LanguageDetails
        {
            Title = "English", AcceptHeader = "en,*;q=0.5", CultureCode = "en-US", TimeSpanDelimeter = " ",
            TimeSpanFormatLong = new("{0} days", "{0} hours", "{0} minutes", "{0} seconds"),
            TimeSpanFormatShort = new("{0}d", "{0}h", "{0}m", "{0}s"),
            DateFormat = Dates("{0} {1}, {2}", H12, am: "am", pm: "pm",
                longMonths: new[] { "January", "February", "March", "April", "May", "June", "July", "August", "September", "October", "November", "December" },
                shortMonths: new[] { "Jan", "Feb", "Mar", "Apr", "May", "June", "July", "Aug", "Sep", "Oct", "Nov", "Dec" }),
        }),
        new("french", new LanguageDetails
        {
            Title = "Français", AcceptHeader = "fr,en;q=0.7,*;q=0.5", CultureCode = "fr-FR", TimeSpanDelimeter = " ",
            TimeSpanFormatLong = new("{0} jours", "{0} heure(s)", "{0} minute(s)", "{0} seconde(s)"),
            TimeSpanFormatShort = new("{0} j", "{0} h", "{0} m", "{0} s"),
            DateFormat = Dates("{0} {1} {2}", H24,
                longMonths: new[] { "janvier", "février", "mars", "avril", "mai", "juin", "juillet", "août", "septembre", "octobre", "novembre", "décembre" },
                shortMonths: new[] { "jan.", "fév.", "mar.", "avr.", "mai", "juin", "juil.", "août", "sep.", "oct.", "nov.", "déc." }),
        })
        {
            // With no device codes here the region plays no part: a device the engine reports as
            // French gets this record whether it is set to France or Canada.
            DeviceLanguages = new[] { DeviceLanguage.French },
        },
        new("italian", new LanguageDetails
        {
            Title = "Italiano", AcceptHeader = "it,en;q=0.7,*;q=0.5", CultureCode = "it-IT", TimeSpanDelimeter = " ",
            TimeSpanFormatLong = new("{0} giorni", "{0} ore", "{0} minuti", "{0} secondi"),
            TimeSpanFormatShort = new("{0}g", "{0}h", "{0}m", "{0}s"),
            DateFormat = Dates("{0}{1}{2}", H24,
                longMonths: new[] { " gennaio ", " febbraio ", " marzo ", " aprile ", " maggio ", " giugno ", " luglio ", " agosto ", " settembre ", " ottobre ", " novembre ", " dicembre " },
                shortMonths: new[] { "-gen-", "-feb-", "-mar-", "-apr-", "-mag-", "-giu-", "-lug-", "-ago-", "-set-", "-ott-", "-nov-", "-dic-" }),
        })
        {
            // The Italian date pattern has no separators because the month names carry them. 5
            // March 2020 is "5 marzo 2020" with long names and "5-mar-2020" with short ones;
            // trimming the names would run day, month and year together, and they need trimming if
            // used on their own.
            DeviceLanguages = new[] { DeviceLanguage.Italian },
        },
        new("german", new LanguageDetails
        {
            Title = "Deutsch", AcceptHeader = "de,en;q=0.7,*;q=0.5", CultureCode = "de-AT", TimeSpanDelimeter = " ",
            TimeSpanFormatLong = new("{0} Tage", "{0} Stunden", "{0} Minuten", "{0} Sekunden"),
            TimeSpanFormatShort = new("{0} T", "{0} Std.", "{0} M.", "{0} S."),
            DateFormat = Dates("{0}. {1} {2}", H24,
                longMonths: new[] { "Januar", "Februar", "März", "April", "Mai", "Juni", "Juli", "August", "September", "Oktober", "November", "Dezember" },
                shortMonths: new[] { "Jan.", "Feb.", "Mär.", "Apr.", "Mai", "Jun.", "Jul.", "Aug.", "Sep.", "Okt.", "Nov.", "Dez." }),
        })
        {
            // The dot after the day comes from the pattern and the one after a short month from
            // the month list, so 5 March 2020 is "5. März 2020" or "5. Mär. 2020".
            DeviceLanguages = new[] { DeviceLanguage.German },
        },
        new("spanish", new LanguageDetails
        {
            Title = "Español", AcceptHeader = "es,en;q=0.7,*;q=0.5", CultureCode = "es-ES", TimeSpanDelimeter = " ",
            TimeSpanFormatLong = new("{0} días", "{0} horas", "{0} minutos", "{0} segundos"),
            TimeSpanFormatShort = new("{0} d", "{0} h", "{0} m", "{0} s"),
            DateFormat = Dates("{0} {1} {2}", H24,
                longMonths: new[] { "enero", "febrero", "marzo", "abril", "mayo", "junio", "julio", "agosto", "septiembre", "octubre", "noviembre", "diciembre" },
                shortMonths: new[] { "ene.", "feb.", "mar.", "abr.", "may.", "jun.", "jul.", "ago.", "sep.", "oct.", "nov.", "dic." }),
        })
        {
            // Reached only after every device code has failed. A device with "es" and region "MX"
            // or "US" has by then gone to spanish_mexican, so this record takes the other Spanish
            // devices, such as "es" with "ES" or "AR".
            DeviceLanguages = new[] { DeviceLanguage.Spanish },
        },
        new("spanish_mexican", new LanguageDetails
        {
            Title = "Español (LA)", AcceptHeader = "es-MX,en;q=0.7,*;q=0.5", CultureCode = "es-MX", TimeSpanDelimeter = " ",
            TimeSpanFormatLong = new("{0} días", "{0} horas", "{0} minutos", "{0} segundos"),
            TimeSpanFormatShort = new("{0} d", "{0} h", "{0} m", "{0} s"),
            DateFormat = Dates("{0} de {1} {2}", H24,
                longMonths: new[] { "enero", "febrero", "marzo", "abril", "mayo", "junio", "julio", "agosto", "septiembre", "octubre", "noviembre", "diciembre" },
                shortMonths: new[] { "en.", "feb.", "mar.", "abr.", "may.", "jun.", "jul.", "ag.", "sep.", "oct.", "nov.", "dic." }),
        })
        {
            // The region is what separates this record from spanish. Listing
            // DeviceLanguage.Spanish here would change nothing, because spanish stands earlier in
            // the table and would be found first in the second search.
            DeviceCodes = new[] { Code("es", "MX", "US") },
        },
        new("portuguese", new LanguageDetails
        {
            Title = "Português", AcceptHeader = "pt,en;q=0.7,*;q=0.5", CultureCode = "pt-PT", TimeSpanDelimeter = " ",
            TimeSpanFormatLong = new("{0} dias", "{0} horas", "{0} minutos", "{0} segundos"),
            TimeSpanFormatShort = new("{0} d", "{0} h", "{0} m", "{0} s"),
            DateFormat = Dates("{0} de {1} de {2}", H24,
                longMonths: new[] { "Janeiro", "Fevereiro", "Março", "Abril", "Maio", "Junho", "Julho", "Agosto", "Setembro", "Outubro", "Novembro", "Dezembro" },
                shortMonths: new[] { "Jan.", "Fev.", "Mar.", "Abr", "Maio", "Jun.", "Jul.", "Ago.", "Set.", "Out.", "Nov.", "Dez." }),
        })
        {
            // There is no regional variant, so "pt" with "BR" and "pt" with "PT" both arrive here
            // when the engine reports Portuguese. The pattern adds the joining words: 5 March 2020
            // is "5 de Março de 2020".
            DeviceLanguages = new[] { DeviceLanguage.Portuguese },
        },
        new("russian", new LanguageDetails
        {
            Title = "Русский", AcceptHeader = "ru,en;q=0.7,*;q=0.5", CultureCode = "ru-RU", TimeSpanDelimeter = " ",
            TimeSpanFormatLong = new("{0} дн.", "{0} ч.", "{0} мин.", "{0} с."),
            TimeSpanFormatShort = new("{0} д.", "{0} ч.", "{0} м.", "{0} с."),
            DateFormat = Dates("{0} {1} {2} г.", H24,
                longMonths: new[] { "января", "февраля", "марта", "апреля", "мая", "июня", "июля", "августа", "сентября", "октября", "ноября", "декабря" },
                shortMonths: new[] { "янв.", "фев.", "мар.", "апр.", "мая", "июня", "июля", "авг.", "сен.", "окт.", "нояб.", "дек." }),
        })
        {
            // The long month names are in the form that follows a day number, as in "5 марта 2020
            // г."; they would read wrongly as standalone month titles. The closing "г." belongs to
            // the pattern, not to the year.
            DeviceLanguages = new[] { DeviceLanguage.Russian },
        },
        new("chinese_simplified", new LanguageDetails
        {
            Title = "简体中文", AcceptHeader = "zh-CN,en;q=0.7,*;q=0.5", CultureCode = "zh", TimeSpanDelimeter = "",
            TimeSpanFormatLong = new("{0}天", "{0}小时", "{0}分", "{0}秒"),
            TimeSpanFormatShort = new("{0}天", "{0}小时", "{0}分", "{0}秒"),
            DateFormat = Dates("{2}年{1}月{0}日", H24),
        })
        {
            // Takes the engine's general Chinese value as well as the simplified one. Devices with
            // "zh" and region "TW", "HK" or "MO" have already gone to chinese_traditional in the
            // first search. Both records have the culture "zh", so the culture cannot tell them
            // apart; use the key. No month names are given, so 5 March 2020 is "2020年3月5日".
            DeviceLanguages = new[] { DeviceLanguage.Chinese, DeviceLanguage.ChineseSimplified },
            Font = "Droid Sans Fallback",
        },
        new("chinese_traditional", new LanguageDetails
        {
            Title = "繁體中文", AcceptHeader = "zh-TW,en;q=0.7,*;q=0.5", CultureCode = "zh", TimeSpanDelimeter = "",
            TimeSpanFormatLong = new("{0}天", "{0}小時", "{0}分", "{0}秒"),
            TimeSpanFormatShort = new("{0}天", "{0}小時", "{0}分", "{0}秒"),
            DateFormat = Dates("{2}年{1}月{0}日", "{2}{0}:{1:D2}", am: "上午", pm: "下午"),
        })
        {
            // Lets the region decide even when the engine reports only general Chinese, which
            // would otherwise lead to chinese_simplified. A "zh" device from another region still
            // gets here if the engine reports ChineseTraditional. The time pattern puts the
            // day-half word first and without a space: 15:07 is "下午3:07".
            DeviceCodes = new[] { Code("zh", "TW", "HK", "MO") },
            DeviceLanguages = new[] { DeviceLanguage.ChineseTraditional },
            Font = "Droid Sans Fallback",
        },
        new("japanese", new LanguageDetails
        {
            Title = "日本語", AcceptHeader = "ja,en;q=0.7,*;q=0.5", CultureCode = "ja-JP", TimeSpanDelimeter = " ",
            TimeSpanFormatLong = new("{0}日", "{0}時間", "{0}分", "{0}秒"),
            TimeSpanFormatShort = new("{0}日", "{0}時間", "{0}分", "{0}秒"),
            DateFormat = Dates("{2}年{1}月{0}日", H24),
        })
        {
            // Both month lists are null, so asking DateFormatter for short months makes no
            // difference: 5 March 2020 is "2020年3月5日" either way.
            DeviceLanguages = new[] { DeviceLanguage.Japanese },
            Font = "IPAex Gothic",
        },
        new("korean", new LanguageDetails
        {
            Title = "한국어", AcceptHeader = "ko,en;q=0.7,*;q=0.5", CultureCode = "ko-KR", TimeSpanDelimeter = " ",
            TimeSpanFormatLong = new("{0}일", "{0}시간", "{0}분", "{0}초"),
            TimeSpanFormatShort = new("{0}일", "{0}시간", "{0}분", "{0}초"),
            DateFormat = Dates("{2}년 {1}월 {0}일", "{2} {0}:{1:D2}", am: "오전", pm: "오후"),
        })
        {
            // The word for the half of the day comes before the hour, as in Traditional Chinese,
            // but with a space: 15:07 is "오후 3:07". Text that expects the word at the end of a
            // 12-hour time will not suit this language.
            DeviceLanguages = new[] { DeviceLanguage.Korean },
            Font = "Nanum Gothic",
        },
        new("danish", new LanguageDetails
        {
            Title = "Dansk", AcceptHeader = "da,en;q=0.7,*;q=0.5", CultureCode = "da-DK", TimeSpanDelimeter = " ",
            TimeSpanFormatLong = new("{0} dage", "{0} timer", "{0} minutter", "{0} sekunder"),
            TimeSpanFormatShort = new("{0}d", "{0}t", "{0}m", "{0}s"),
            DateFormat = Dates("{0} {1} {2}", H24,
                longMonths: new[] { "januar", "februar", "marts", "april", "maj", "juni", "juli", "august", "september", "oktober", "november", "december" },
                shortMonths: new[] { "jan.", "feb.", "mar.", "apr.", "maj", "juni", "juli", "aug.", "sep.", "okt.", "nov.", "dec." }),
        })
        {
            // Short duration units follow the language's own words, so hours are "t" for timer:
            // three hours is "3t", not "3h".
            DeviceLanguages = new[] { DeviceLanguage.Danish },
        },
        new("dutch", new LanguageDetails
        {
            Title = "Nederlands", AcceptHeader = "nl,en;q=0.7,*;q=0.5", CultureCode = "nl-NL", TimeSpanDelimeter = " ",
            TimeSpanFormatLong = new("{0} dagen", "{0} uur", "{0} minuten", "{0} seconden"),
            TimeSpanFormatShort = new("{0}d", "{0}u", "{0}m", "{0}s"),
            DateFormat = Dates("{0}. {1} {2}", H24,
                longMonths: new[] { "Januari", "Februari", "Maart", "April", "Mei", "Juni", "Juli", "Augustus", "September", "Oktober", "November", "December" },
                shortMonths: new[] { "Jan.", "Feb.", "Mar.", "Apr.", "Mei", "Jun.", "Jul.", "Aug.", "Sep.", "Okt.", "Nov.", "Dec." }),
        })
        {
            // Hours are shortened to "u" for uur, and the day takes a dot from the pattern: 5
            // March 2020 is "5. Maart 2020".
            DeviceLanguages = new[] { DeviceLanguage.Dutch },
        },
        new("finnish", new LanguageDetails
        {
            Title = "Suomi", AcceptHeader = "fi,en;q=0.7,*;q=0.5", CultureCode = "fi-FI", TimeSpanDelimeter = " ",
            TimeSpanFormatLong = new("{0} päivää", "{0} tuntia", "{0} minuuttia", "{0} sekuntia"),
            TimeSpanFormatShort = new("{0}p", "{0}t", "{0}m", "{0}s"),
            DateFormat = Dates("{0}. {1} {2}", H24,
                longMonths: new[] { "tammikuuta", "helmikuuta", "maaliskuuta", "huhtikuuta", "touko", "kesä", "heinä", "elokuuta", "syyskuuta", "lokakuuta", "marraskuuta", "joulukuuta" },
                shortMonths: new[] { "tammi", "helmi.", "maalis", "huhti", "touko", "kesä", "heinä", "elo", "syys", "loka", "marras", "joulu" }),
        })
        {
            // Days are shortened to "p" and hours to "t", from päivää and tuntia, so the letters
            // cannot be matched to the English ones.
            DeviceLanguages = new[] { DeviceLanguage.Finnish },
        },
        new("indonesian", new LanguageDetails
        {
            Title = "Bahasa Indonesia", AcceptHeader = "id,en;q=0.7,*;q=0.5", CultureCode = "id-ID", TimeSpanDelimeter = " ",
            TimeSpanFormatLong = new("{0} hari", "{0} jam", "{0} menit", "{0} detik"),
            TimeSpanFormatShort = new("{0}h", "{0}j", "{0}m", "{0}d"),
            DateFormat = Dates("{0} {1}, {2}", H24,
                longMonths: new[] { "Januari", "Februari", "Maret", "April", "Mei", "Juni", "Juli", "Agustus", "September", "Oktober", "November", "Desember" },
                shortMonths: new[] { "Jan", "Feb", "Mar", "Apr", "Mei", "Juni", "Juli", "Agu", "Sept", "Okt", "Nov", "Des" }),
        })
        {
            // Indonesian is known by two codes, "id" and the older "in", and either may be
            // reported. As prefixes they also take longer forms such as "id-ID" or "ind", so a new
            // language whose code begins with these letters would overlap with them. Beware of the
            // short duration units: "h" is days (hari) and "d" is seconds (detik), so "2h" means
            // two days.
            DeviceCodes = new[] { Prefix("id"), Prefix("in") },
            DeviceLanguages = new[] { DeviceLanguage.Indonesian },
        },
        new("malay", new LanguageDetails
        {
            Title = "Bahasa Malaysia", AcceptHeader = "ms,en;q=0.7,*;q=0.5", CultureCode = "ms-MY", TimeSpanDelimeter = " ",
            TimeSpanFormatLong = new("{0} hari", "{0} jam", "{0} minit", "{0} saat"),
            TimeSpanFormatShort = new("{0}h", "{0}j", "{0}m", "{0}s"),
            DateFormat = Dates("{0} {1}, {2}", H12, am: "PG", pm: "PTG",
                longMonths: new[] { "Januari", "Februari", "Mac", "April", "Mei", "Jun", "Julai", "Ogos", "September", "Oktober", "November", "Disember" },
                shortMonths: new[] { "Jan", "Feb", "Mac", "Apr", "Mei", "Jun", "Jul", "Ogos", "Sep", "Okt", "Nov", "Dis" }),
        })
        {
            // The code is the only way to pick Malay, as no engine device language is listed; the
            // prefix lets "ms", "ms-MY" and "msa" through. As in Indonesian, a short "h" means
            // days and "j" hours. The clock has 12 hours, so 0:05 is "12:05 PG" and 15:07 is "3:07
            // PTG".
            DeviceCodes = new[] { Prefix("ms") },
        },
        new("norwegian", new LanguageDetails
        {
            Title = "Norsk", AcceptHeader = "no,en;q=0.7,*;q=0.5", CultureCode = "nb-NO", TimeSpanDelimeter = " ",
            TimeSpanFormatLong = new("{0} dager", "{0} timer", "{0} minutter", "{0} sekunder"),
            TimeSpanFormatShort = new("{0}d", "{0}t", "{0}m", "{0}s"),
            DateFormat = Dates("{0}. {1} {2}", H24,
                longMonths: new[] { "januar", "februar", "mars", "april", "mai", "juni", "juli", "august", "september", "oktober", "november", "desember" },
                shortMonths: new[] { "jan.", "feb.", "mars", "apr.", "mai", "juni", "juli", "Aug.", "sep.", "okt.", "nov.", "des." }),
        })
        {
            // The engine's value is the only way in, so codes such as "nb" or "nn" are not
            // compared. The request header asks for "no" while the culture is "nb-NO"; one cannot
            // be derived from the other.
            DeviceLanguages = new[] { DeviceLanguage.Norwegian },
        },
        new("turkish", new LanguageDetails
        {
            Title = "Türkçe", AcceptHeader = "tr,en;q=0.7,*;q=0.5", CultureCode = "tr-TR", TimeSpanDelimeter = " ",
            TimeSpanFormatLong = new("{0} gün", "{0} saat", "{0} dakika", "{0} saniye"),
            TimeSpanFormatShort = new("{0}g", "{0}sa", "{0}dk", "{0}sn"),
            DateFormat = Dates("{0} {1} {2}", H24,
                longMonths: new[] { "Ocak", "Şubat", "Mart", "Nisan", "Mayıs", "Haziran", "Temmuz", "Ağustos", "Eylül", "Ekim", "Kasım", "Aralık" },
                shortMonths: new[] { "Oca.", "Şub.", "Mar.", "Nis.", "May.", "Haz.", "Tem.", "Ağu.", "Eyl.", "Eki.", "Kas.", "Ara." }),
        })
        {
            // Hours and seconds both start with s in Turkish (saat, saniye), so the short units
            // need two letters: "sa" and "sn".
            DeviceLanguages = new[] { DeviceLanguage.Turkish },
        },
        new("vietnamese", new LanguageDetails
        {
            Title = "Tiếng Việt", AcceptHeader = "vi,en;q=0.7,*;q=0.5", CultureCode = "vi-VN", TimeSpanDelimeter = " ",
            TimeSpanFormatLong = new("{0} ngày", "{0} giờ", "{0} phút", "{0} giây"),
            TimeSpanFormatShort = new("{0}n", "{0}h", "{0}p", "{0}g"),
            DateFormat = Dates("{0}/{1}/{2}", H12, am: "SA", pm: "CH"),
        })
        {
            // Months are numbers and the day comes first, so 5 March 2020 is "5/3/2020". In the
            // short durations "g" stands for seconds (giây), although the word for hours (giờ)
            // starts with the same letter and is shortened to "h".
            DeviceLanguages = new[] { DeviceLanguage.Vietnamese },
        },
        new("swedish", new LanguageDetails
        {
            Title = "Svenska", AcceptHeader = "sv,en;q=0.7,*;q=0.5", CultureCode = "sv-SE", TimeSpanDelimeter = " ",
            TimeSpanFormatLong = new("{0} dagar", "{0} timmar", "{0} minuter", "{0} sekunder"),
            TimeSpanFormatShort = new("{0}d", "{0}t", "{0}m", "{0}s"),
            DateFormat = Dates("{0} {1} {2}", H24,
                longMonths: new[] { "januari", "februari", "mars", "april", "maj", "juni", "juli", "augusti", "september", "oktober", "november", "december" },
                shortMonths: new[] { "jan", "feb", "mars.", "apr", "maj", "juni", "juli", "aug", "sep", "okt", "nov", "dec" }),
        })
        {
            // Hours are shortened to "t" for timmar, as in Danish and Norwegian.
            DeviceLanguages = new[] { DeviceLanguage.Swedish },
        },
        new("arabic", new LanguageDetails
        {
            Title = "العربية", AcceptHeader = "ar,en;q=0.7,*;q=0.5", CultureCode = "ar-EG", TimeSpanDelimeter = " ",
            TimeSpanFormatLong = new("{0} أيام", "{0} ساعات", "{0} دقائق", "{0} ثانية"),
            TimeSpanFormatShort = new("{0} ي", "{0} س", "{0} د", "{0} ث"),
            DateFormat = Dates("{0} {2} {1}", H12, am: "ص", pm: "م",
                longMonths: ArabicMonths,
                shortMonths: ArabicMonths),
        })
        {
            // The date pattern writes the year before the month, yet {1} still takes the month:
            // the numbers follow the order in which DateFormatter passes the values, not their
            // place in the text. Long and short months are the same list, so the short form
            // changes nothing. This is the only record that sets RightToLeft.
            DeviceLanguages = new[] { DeviceLanguage.Arabic },
            RightToLeft = true,
        },
        new("thai", new LanguageDetails
        {
            Title = "ภาษาไทย", AcceptHeader = "th,en;q=0.7,*;q=0.5", CultureCode = "th-TH", TimeSpanDelimeter = " ",
            TimeSpanFormatLong = new("{0} วัน", "{0} ชั่วโมง", "{0} นาที", "{0} วินาที"),
            TimeSpanFormatShort = new("{0}d", "{0}h", "{0}m", "{0}s"),
            DateFormat = Dates("{0} {1} {2}", H24,
                longMonths: new[] { "มกราคม", "กุมภาพันธ์", "มีนาคม", "เมษายน", "พฤษภาคม", "มิถุนายน", "กรกฎาคม", "สิงหาคม", "กันยายน", "ตุลาคม", "พฤศจิกายน", "ธันวาคม" },
                shortMonths: new[] { "ม.ค.", "ก.พ.", "มี.ค.", "เม.ย.", "พ.ค.", "มิ.ย.", "ก.ค.", "ส.ค.", "ก.ย.", "ต.ค.", "พ.ย.", "ธ.ค." }),
        })
        {
            // The culture "th-TH" has no effect on the year DateFormatter writes: it passes
            // DateTime.Year, which is Gregorian, so 5 March 2020 ends in 2020.
            DeviceLanguages = new[] { DeviceLanguage.Thai },
            Font = "Loma",
        },
        new("greek", new LanguageDetails
        {
            Title = "Ελληνικά", AcceptHeader = "el,en;q=0.7,*;q=0.5", CultureCode = "el-GR", TimeSpanDelimeter = " ",
            TimeSpanFormatLong = new("{0} ημέρες", "{0} ώρες", "{0} λεπτά", "{0} δευτερόλεπτα"),
            TimeSpanFormatShort = new("{0}η", "{0}ώ", "{0}λ", "{0}δ"),
            DateFormat = Dates("{0} {1} {2}", H12, am: "πμ", pm: "μμ",
                longMonths: new[] { "Ιανουαρίου", "Φεβρουαρίου", "Μαρτίου", "Απριλίου", "Μαΐου", "Ιουνίου", "Ιουλίου", "Αυγούστου", "Σεπτεμβρίου", "Οκτωβρίου", "Νοεμβρίου", "Δεκεμβρίου" },
                shortMonths: new[] { "Ιαν.", "Φεβ.", "Μαρ.", "Απρ.", "Μαΐ.", "Ιουν.", "Ιουλ.", "Αυγ.", "Σεπ.", "Οκτ.", "Νοε.", "Δεκ." }),
        })
        {
            // The am and pm words given to Dates make this a 12-hour language: 15:07 is "3:07 μμ"
            // and midnight is "12:00 πμ".
            DeviceLanguages = new[] { DeviceLanguage.Greek },
        },
        new("polish", new LanguageDetails
        {
            Title = "Polski", AcceptHeader = "pl,en;q=0.7,*;q=0.5", CultureCode = "pl-PL", TimeSpanDelimeter = " ",
            TimeSpanFormatLong = new("{0} dni", "{0} godzin", "{0} minut", "{0} sekund"),
            TimeSpanFormatShort = new("{0}d", "{0}g", "{0}m", "{0}s"),
            DateFormat = Dates("{0} {1} {2} r.", H24,
                longMonths: new[] { "stycznia", "lutego", "marca", "kwietnia", "maja", "czerwca", "lipca", "sierpnia", "września", "października", "listopada", "grudnia" },
                shortMonths: new[] { "stycz.", "luty", "mar.", "kwiec.", "maj", "czerw.", "lip.", "sierp.", "wrz.", "paź.", "listop.", "grudz." }),
        })
        {
            // The pattern closes with "r." after the year, and the long month names are in the
            // form used after a day: 5 March 2020 is "5 marca 2020 r.".
            DeviceLanguages = new[] { DeviceLanguage.Polish },
        },
        new("ukrainian", new LanguageDetails
        {
            Title = "Українська", AcceptHeader = "uk,en;q=0.7,*;q=0.5", CultureCode = "uk-UA", TimeSpanDelimeter = " ",
            TimeSpanFormatLong = new("{0} днів", "{0} годин", "{0} хвилин", "{0} секунд"),
            TimeSpanFormatShort = new("{0}д", "{0}г", "{0}х", "{0}с"),
            DateFormat = Dates("{0} {1} {2} р.", H24,
                longMonths: new[] { "січня", "лютого", "березня", "квітня", "травня", "червня", "липня", "серпня", "вересня", "жовтня", "листопада", "грудня" },
                shortMonths: new[] { "січ.", "лют.", "бер.", "квт.", "трв.", "чер.", "лип.", "сер.", "вер.", "жов.", "лст.", "грд." }),
        })
        {
            // Built like the Polish date, with its own closing word: 5 March 2020 is "5 березня
            // 2020 р.".
            DeviceLanguages = new[] { DeviceLanguage.Ukrainian },
        },
        new("maori", new LanguageDetails
        {
            Title = "Māori", AcceptHeader = "mi,en,*;q=0.5", CultureCode = "mi-NZ", TimeSpanDelimeter = " ",
            TimeSpanFormatLong = new("{0} ra", "{0} haora", "{0} meneti", "{0} hēkona"),
            TimeSpanFormatShort = new("{0}d", "{0}h", "{0}m", "{0}s"),
            DateFormat = Dates("{0} o {1}, {2}", H12, am: "am", pm: "pm",
                longMonths: MaoriMonths,
                shortMonths: MaoriMonths),
        })
        {
            // The same language has a two-letter code and two three-letter ones, and no engine
            // device language is listed to fall back on. These are exact codes on purpose of
            // matching: a prefix "mi" would also take other languages, such as "min".
            DeviceCodes = new[] { Code("mi"), Code("mao"), Code("mri") },
        },
        // The device rules can pick it, but it has no presentation row: its texts show as their keys.
        new("filipino", null)
        {
            DeviceCodes = new[] { Code("fil") },
        },
    };

    /// <summary>The record of the key, none for a key the game does not have.</summary>
    public static Language? Find(string? key)
    {
        // A plain search through the table, whose two dozen or so records need no index. A null
        // key finds nothing, because no record has a null key.
        foreach (var language in All)
        {
            // Keys are compared exactly, unlike device codes: "English" does not find "english".
            if (language.Key == key)
            {
                // The record may have null Details, as filipino does, so check them before reading
                // a title or a date format.
                return language;
            }
        }
        // Also the result for a key that differs only in case.
        return null;
    }

    /// <summary>
    /// An unknown or null key counts as left to right, so callers need not check the key first.
    /// </summary>
    public static bool IsRightToLeft(string? key) => Find(key)?.RightToLeft ?? false;

    /// <summary>
    /// The language a device's language code and region pick, else the one its engine device language
    /// picks, else none. The device codes of different languages never overlap, so the first match is the only one.
    /// </summary>
    public static string? ForDevice(string languageCode, string region, DeviceLanguage deviceLanguage)
    {
        // This search must finish before the next one starts. With "es", "MX" and
        // DeviceLanguage.Spanish the answer is spanish_mexican; testing codes and engine values
        // together in a single loop would stop at spanish, which comes earlier and lists that
        // engine value.
        foreach (var language in All)
        {
            // One matching code is enough. The region is ignored for codes that list none, so
            // "fil" picks filipino anywhere.
            if (Array.Exists(language.DeviceCodes, c => c.Matches(languageCode, region)))
            {
                // The key is returned without looking at Details, so it can name a language that
                // has no presentation row.
                return language.Key;
            }
        }
        // Here neither the language code nor the region counts any more. If two records listed the
        // same engine value, the earlier one would win, so keep each value in a single record.
        foreach (var language in All)
        {
            // IndexOf gives -1 when the value is absent, and 0 is a valid find: for French it is
            // the first and only entry.
            if (Array.IndexOf(language.DeviceLanguages, deviceLanguage) >= 0)
            {
                return language.Key;
            }
        }
        // Reached for English devices and for any engine value that no record lists. The caller
        // has to choose the language then.
        return null;
    }

    /// <summary>
    /// Leaving out the regions gives an empty array, which Matches reads as any region: Code("mi")
    /// accepts "mi" everywhere, while Code("es", "MX", "US") is limited to two regions.
    /// </summary>
    private static DeviceCode Code(string code, params string[] regions) => new(code, false, regions);

    /// <summary>
    /// A prefix rule made here has no region limit. Keep the prefix long enough to be distinctive,
    /// since whatever begins with it matches, and the first matching record in the table wins.
    /// </summary>
    private static DeviceCode Prefix(string code) => new(code, true, Array.Empty<string>());

    // A 24-hour clock has no AM and PM words; month names are used when they are given.
    private static DateTimeFormat Dates(string date, string time, string? am = null, string? pm = null, string[]? longMonths = null, string[]? shortMonths = null)
        => new()
        {
            DateFormat = date,
            TimeFormat = time,
            Is24Hour = am == null,
            AM = am,
            PM = pm,
            UseMonthNames = longMonths != null,
            LongMonths = longMonths,
            ShortMonths = shortMonths,
        };
}
