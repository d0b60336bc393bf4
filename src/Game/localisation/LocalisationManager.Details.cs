using Engine;

namespace Corvel.Localisation;

public partial class LocalisationManager
{
    /// <summary>Every language the game can present, by language key, in a fixed order.</summary>
    public static readonly Dictionary<string, LanguageDetails> ValidLanguageDetails = BuildDetails();

    /// <summary>
    /// The row of a language. A key without a row is logged and gets a record titled with the key
    /// whose header, culture and patterns are those of English, so callers can still format and send it.
    /// </summary>
    public static LanguageDetails GetLanguageDetails(string? language)
    {
        if (language != null && ValidLanguageDetails.TryGetValue(language, out var details))
        {
            return details;
        }
        EngineLog.LogError("Can't find language detail: " + language);
        var english = ValidLanguageDetails["english"];
        return new LanguageDetails
        {
            Title = language ?? string.Empty,
            AcceptHeader = english.AcceptHeader,
            CultureCode = english.CultureCode,
            TimeSpanDelimeter = english.TimeSpanDelimeter,
            TimeSpanFormatLong = english.TimeSpanFormatLong,
            TimeSpanFormatShort = english.TimeSpanFormatShort,
            DateFormat = english.DateFormat,
        };
    }

    private static Dictionary<string, LanguageDetails> BuildDetails()
    {
        var table = new Dictionary<string, LanguageDetails>(27, StringComparer.Ordinal);

        void Add(string key, string title, string header, string culture, string delimiter,
            (string, string, string, string) longUnits, (string, string, string, string) shortUnits,
            string date, string time, bool is24Hour, string? am, string? pm, string[]? longMonths, string[]? shortMonths)
        {
            table.Add(key, new LanguageDetails
            {
                Title = title,
                AcceptHeader = header,
                CultureCode = culture,
                TimeSpanDelimeter = delimiter,
                TimeSpanFormatLong = new TimeSpanFormat(longUnits.Item1, longUnits.Item2, longUnits.Item3, longUnits.Item4),
                TimeSpanFormatShort = new TimeSpanFormat(shortUnits.Item1, shortUnits.Item2, shortUnits.Item3, shortUnits.Item4),
                DateFormat = new DateTimeFormat
                {
                    DateFormat = date,
                    TimeFormat = time,
                    Is24Hour = is24Hour,
                    AM = am,
                    PM = pm,
                    UseMonthNames = longMonths != null,
                    LongMonths = longMonths,
                    ShortMonths = shortMonths,
                },
            });
        }

        const string H24 = "{0}:{1:D2}";
        const string H12 = "{0}:{1:D2} {2}";

        Add("english", "English", "en,*;q=0.5", "en-US", " ",
            ("{0} days", "{0} hours", "{0} minutes", "{0} seconds"), ("{0}d", "{0}h", "{0}m", "{0}s"),
            "{0} {1}, {2}", H12, false, "am", "pm",
            new[] { "January", "February", "March", "April", "May", "June", "July", "August", "September", "October", "November", "December" },
            new[] { "Jan", "Feb", "Mar", "Apr", "May", "June", "July", "Aug", "Sep", "Oct", "Nov", "Dec" });
        Add("french", "Français", "fr,en;q=0.7,*;q=0.5", "fr-FR", " ",
            ("{0} jours", "{0} heure(s)", "{0} minute(s)", "{0} seconde(s)"), ("{0} j", "{0} h", "{0} m", "{0} s"),
            "{0} {1} {2}", H24, true, null, null,
            new[] { "janvier", "février", "mars", "avril", "mai", "juin", "juillet", "août", "septembre", "octobre", "novembre", "décembre" },
            new[] { "jan.", "fév.", "mar.", "avr.", "mai", "juin", "juil.", "août", "sep.", "oct.", "nov.", "déc." });
        Add("italian", "Italiano", "it,en;q=0.7,*;q=0.5", "it-IT", " ",
            ("{0} giorni", "{0} ore", "{0} minuti", "{0} secondi"), ("{0}g", "{0}h", "{0}m", "{0}s"),
            "{0}{1}{2}", H24, true, null, null,
            new[] { " gennaio ", " febbraio ", " marzo ", " aprile ", " maggio ", " giugno ", " luglio ", " agosto ", " settembre ", " ottobre ", " novembre ", " dicembre " },
            new[] { "-gen-", "-feb-", "-mar-", "-apr-", "-mag-", "-giu-", "-lug-", "-ago-", "-set-", "-ott-", "-nov-", "-dic-" });
        Add("german", "Deutsche", "de,en;q=0.7,*;q=0.5", "de-AT", " ",
            ("{0} Tage", "{0} Stunden", "{0} Minuten", "{0} Sekunden"), ("{0} T", "{0} Std.", "{0} M.", "{0} S."),
            "{0}. {1} {2}", H24, true, null, null,
            new[] { "Januar", "Februar", "März", "April", "Mai", "Juni", "Juli", "August", "September", "Oktober", "November", "Dezember" },
            new[] { "Jan.", "Feb.", "Mär.", "Apr.", "Mai", "Jun.", "Jul.", "Aug.", "Sep.", "Okt.", "Nov.", "Dez." });
        Add("spanish", "Español", "es,en;q=0.7,*;q=0.5", "es-ES", " ",
            ("{0} días", "{0} horas", "{0} minutos", "{0} segundos"), ("{0} d", "{0} h", "{0} m", "{0} s"),
            "{0} {1} {2}", H24, true, null, null,
            new[] { "enero", "febrero", "marzo", "abril", "mayo", "junio", "julio", "agosto", "septiembre", "octubre", "noviembre", "diciembre" },
            new[] { "ene.", "feb.", "mar.", "abr.", "may.", "jun.", "jul.", "aug.", "sep.", "oct.", "nov.", "dec." });
        Add("spanish_mexican", "Español (LA)", "es-MX,en;q=0.7,*;q=0.5", "es-MX", " ",
            ("{0} días", "{0} horas", "{0} minutos", "{0} segundos"), ("{0} d", "{0} h", "{0} m", "{0} s"),
            "{0} de {1} {2}", H24, true, null, null,
            new[] { "enero", "febrero", "marzo", "abril", "mayo", "junio", "julio", "agosto", "septiembre", "octubre", "noviembre", "diciembre" },
            new[] { "en.", "feb.", "mar.", "abr.", "may.", "jun.", "jul.", "ag.", "sep.", "oct.", "nov.", "dic." });
        Add("portuguese", "Português", "pt,en;q=0.7,*;q=0.5", "es-ES", " ",
            ("{0} días", "{0} horas", "{0} minutos", "{0} segundos"), ("{0} d", "{0} h", "{0} m", "{0} s"),
            "{0} de {1} de {2}", H24, true, null, null,
            new[] { "Janeiro", "Fevereiro", "Março", "Abril", "Maio", "Junho", "Julho", "Agosto", "Setembro", "Outubro", "Novembro", "Dezembro" },
            new[] { "Jan.", "Fev.", "Mar.", "Abr", "Maio", "Jun.", "Jul.", "Ago.", "Set.", "Out.", "Nov.", "Dez." });
        Add("russian", "Русский", "ru,en;q=0.7,*;q=0.5", "ru-RU", " ",
            ("{0} дн.", "{0} ч.", "{0} мин.", "{0} с."), ("{0} д.", "{0} ч.", "{0} м.", "{0} с."),
            "{0} {1} {2} г.", H24, true, null, null,
            new[] { "января", "февраля", "марта", "апреля", "мая", "июня", "июля", "августа", "сентября", "октября", "ноября", "декабря" },
            new[] { "янв.", "фев.", "мар.", "апр.", "мая", "июня", "июля", "авг.", "сен.", "сен.", "нбр.", "дек." });
        Add("chinese_simplified", "简体中文", "zh-CN,en;q=0.7,*;q=0.5", "zh", "",
            ("{0}天", "{0}小时", "{0}分", "{0}秒"), ("{0}天", "{0}小时", "{0}分", "{0}秒"),
            "{2}年{1}月{0}日", H24, true, null, null, null, null);
        Add("chinese_traditional", "繁體中文", "zh-TW,en;q=0.7,*;q=0.5", "zh", "",
            ("{0}天", "{0}小時", "{0}分", "{0}秒"), ("{0}天", "{0}小時", "{0}分", "{0}秒"),
            "{2}年{1}月{0}日", "{2}{0}:{1:D2}", false, "上午", "下午", null, null);
        Add("japanese", "日本語", "ja,en;q=0.7,*;q=0.5", "ja-JP", " ",
            ("{0}日", "{0}時間", "{0}分", "{0}秒"), ("{0}日", "{0}時間", "{0}分", "{0}秒"),
            "{2}年{1}月{0}日", H24, true, null, null, null, null);
        Add("korean", "한국어", "ko,en;q=0.7,*;q=0.5", "ko-KR", " ",
            ("{0}일", "{0}시간", "{0}분", "{0}초"), ("{0}일", "{0}시간", "{0}분", "{0}초"),
            "{2}년 {1}월 {0}일", "{2} {0}:{1:D2}", false, "오전", "오후", null, null);
        Add("danish", "Dansk", "da,en;q=0.7,*;q=0.5", "da-DK", " ",
            ("{0} dage", "{0} timer", "{0} minutter", "{0} sekunder"), ("{0}d", "{0}t", "{0}m", "{0}s"),
            "{0} {1} {2}", H24, true, null, null,
            new[] { "januar", "februar", "marts", "april", "maj", "juni", "juli", "august", "september", "oktober", "november", "december" },
            new[] { "jan.", "feb.", "mar.", "apr.", "maj", "juni", "juli", "aug.", "sep.", "okt.", "nov.", "dec." });
        Add("dutch", "Nederlands", "nl,en;q=0.7,*;q=0.5", "nl-NL", " ",
            ("{0} dagen", "{0} uur", "{0} minuten", "{0} seconden"), ("{0}d", "{0}u", "{0}m", "{0}s"),
            "{0}. {1} {2}", H24, true, null, null,
            new[] { "Januari", "Februari", "Maart", "April", "Mei", "Juni", "Juli", "Augustus", "September", "Oktober", "November", "December" },
            new[] { "Jan.", "Feb.", "Mar.", "Apr.", "Mei", "Jun.", "Jul.", "Aug.", "Sep.", "Okt.", "Nov.", "Dec." });
        Add("finnish", "Suomi", "fi,en;q=0.7,*;q=0.5", "fi-FI", " ",
            ("{0} päivää", "{0} tuntia", "{0} minuuttia", "{0} sekuntia"), ("{0}p", "{0}t", "{0}m", "{0}s"),
            "{0}. {1} {2}", H24, true, null, null,
            new[] { "tammikuuta", "helmikuuta", "maaliskuuta", "huhtikuuta", "touko", "kesä", "heinä", "elokuuta", "syyskuuta", "lokakuuta", "marraskuuta", "joulukuuta" },
            new[] { "tammi", "helmi.", "maalis", "huhti", "touko", "kesä", "heinä", "elo", "syys", "loka", "marras", "joulu" });
        Add("indonesian", "Bahasa Indonesia", "id,en;q=0.7,*;q=0.5", "id-ID", " ",
            ("{0} hari", "{0} jam", "{0} menit", "{0} detik"), ("{0}h", "{0}j", "{0}m", "{0}d"),
            "{0} {1}, {2}", H24, true, null, null,
            new[] { "Januari", "Februari", "Maret", "April", "Mei", "Juni", "Juli", "Agustus", "September", "Oktober", "November", "Desember" },
            new[] { "Jan", "Feb", "Mar", "Apr", "Mei", "Juni", "Juli", "Agu", "Sept", "Okt", "Nov", "Des" });
        Add("malay", "Bahasa Malaysia", "ms,en;q=0.7,*;q=0.5", "ms-MY", " ",
            ("{0} hari", "{0} jam", "{0} minit", "{0} saat"), ("{0}h", "{0}j", "{0}m", "{0}s"),
            "{0} {1}, {2}", H12, false, "PG", "PTG",
            new[] { "Januari", "Februari", "Mac", "April", "Mei", "Jun", "Julai", "Ogos", "September", "Oktober", "November", "Disember" },
            new[] { "Jan", "Feb", "Mac", "Apr", "Mei", "Jun", "Jul", "Ogos", "Sep", "Okt", "Nov", "Dis" });
        Add("norwegian", "Norsk", "no,en;q=0.7,*;q=0.5", "nb-NO", " ",
            ("{0} dager", "{0} timer", "{0} minutter", "{0} sekunder"), ("{0}d", "{0}t", "{0}m", "{0}s"),
            "{0}. {1} {2}", H24, true, null, null,
            new[] { "januar", "februar", "mars", "april", "mai", "juni", "juli", "august", "september", "oktober", "november", "desember" },
            new[] { "jan.", "feb.", "mars", "apr.", "mai", "juni", "juli", "Aug.", "sep.", "okt.", "nov.", "des." });
        Add("turkish", "Türkçe", "tr,en;q=0.7,*;q=0.5", "tr-TR", " ",
            ("{0} gün", "{0} saat", "{0} dakika", "{0} saniye"), ("{0}g", "{0}sa", "{0}dk", "{0}sn"),
            "{0} {1} {2}", H24, true, null, null,
            new[] { "Ocak", "Şubat", "Mart", "Nisan", "Mayıs", "Haziran", "Temmuz", "Ağustos", "Eylül", "Ekim", "Kasım", "Aralık" },
            new[] { "Oca.", "Şub.", "Mar.", "Nis.", "May.", "Haz.", "Tem.", "Ağu.", "Eyl.", "Eki.", "Kas.", "Ara." });
        Add("vietnamese", "Tiếng Việt", "vi,en;q=0.7,*;q=0.5", "vi-VN", " ",
            ("{0} ngày", "{0} giờ", "{0} phút", "{0} giây"), ("{0}n", "{0}h", "{0}p", "{0}g"),
            "{0}/{1}/{2}", H12, false, "SA", "CH", null, null);
        Add("swedish", "Svenska", "sv,en;q=0.7,*;q=0.5", "sv-SE", " ",
            ("{0} dagar", "{0} timmar", "{0} minuter", "{0} sekunder"), ("{0}d", "{0}t", "{0}m", "{0}s"),
            "{0} {1} {2}", H24, true, null, null,
            new[] { "januari", "februari", "mars", "april", "maj", "juni", "juli", "augusti", "september", "oktober", "november", "december" },
            new[] { "jan", "feb", "mars.", "apr", "maj", "juni", "juli", "aug", "sep", "okt", "nov", "dec" });
        string[] arabicMonths = { "يناير", "فبراير", "مارس", "أبريل", "مايو", "يونيو", "يوليو", "أغسطس", "سبتمبر", "أكتوبر", "نوفمبر", "ديسمبر" };
        Add("arabic", "العربية", "ar,en;q=0.7,*;q=0.5", "ar-EG", " ",
            ("{0} أيام", "{0} ساعات", "{0} دقائق", "{0} ثانية"), ("{0} ي", "{0} س", "{0} د", "{0} ث"),
            "{0} {2} {1}", H12, false, "ص", "م", arabicMonths, arabicMonths);
        Add("thai", "ภาษาไทย", "th,en;q=0.7,*;q=0.5", "th-TH", " ",
            ("{0} วัน", "{0} ชั่วโมง", "{0} นาที", "{0} วินาที"), ("{0}d", "{0}h", "{0}m", "{0}s"),
            "{0} {1} {2}", H24, true, null, null,
            new[] { "มกราคม", "กุมภาพันธ์", "มีนาคม", "เมษายน", "พฤษภาคม", "มิถุนายน", "กรกฎาคม", "สิงหาคม", "กันยายน", "ตุลาคม", "พฤศจิกายน", "ธันวาคม" },
            new[] { "ม.ค.", "ก.พ.", "มี.ค.", "เม.ย.", "พ.ค.", "มิ.ย.", "ก.ค.", "ส.ค.", "ก.ย.", "ต.ค.", "พ.ย.", "ธ.ค." });
        Add("greek", "Ελληνικα", "el,en;q=0.7,*;q=0.5", "el-GR", " ",
            ("{0} ημέρες", "{0} ώρες", "{0} λεπτά", "{0} δευτερόλεπτα"), ("{0}η", "{0}ώ", "{0}λ", "{0}δ"),
            "{0} {1} {2}", H12, false, "πμ", "μμ",
            new[] { "Ιανουαρίου", "Φεβρουαρίου", "Μαρτίου", "Απριλίου", "Μαΐου", "Ιουνίου", "Ιουλίου", "Αυγούστου", "Σεπτεμβρίου", "Οκτωβρίου", "Νοεμβρίου", "Δεκεμβρίου" },
            new[] { "Ιαν.", "Φεβ.", "Μαρ.", "Απρ.", "Μαΐ.", "Ιουν.", "Ιουλ.", "Αυγ.", "Σεπ.", "Οκτ.", "Νοε.", "Δεκ." });
        Add("polish", "Polski", "pl,en;q=0.7,*;q=0.5", "pl-PL", " ",
            ("{0} dagar", "{0} godzin", "{0} minut", "{0} sekund"), ("{0}d", "{0}g", "{0}m", "{0}s"),
            "{0} {1} {2} r.", H24, true, null, null,
            new[] { "stycznia", "lutego", "marca", "kwietnia", "maja", "czerwca", "lipca", "sierpnia", "września", "października", "listopada", "grudnia" },
            new[] { "stycz.", "luty", "mar.", "kwiec.", "maj", "czerw.", "lip.", "sierp.", "wrzes.", "pazdz.", "listop.", "grudz." });
        Add("ukrainian", "Український", "uk,en;q=0.7,*;q=0.5", "uk-UA", " ",
            ("{0} днів", "{0} годин", "{0} хвилин", "{0} секунд"), ("{0}д", "{0}г", "{0}х", "{0}с"),
            "{0} {1} {2} р.", H24, true, null, null,
            new[] { "січня", "лютого", "березня", "квітня", "травня", "червня", "липня", "серпня", "вересня", "жовтня", "листопада", "грудня" },
            new[] { "січ.", "лют.", "бер.", "квт.", "трв.", "чер.", "лип.", "сер.", "вер.", "жов.", "лст.", "грд." });
        string[] maoriMonths = { "Kohi-tātea", "Hui-tanguru", "Poutū-te-rangi", "Paenga-whāwhā", "Haratua", "Pipiri", "Hōngongoi", "Here-turi-kōkā", "Mahuru", "Whiringa-ā-nuku", "Whiringa-ā-rangi", "Hakihea" };
        Add("maori", "Māori", "mi,en,*;q=0.5", "mi-NZ", " ",
            ("{0} ra", "{0} haora", "{0} meneti", "{0} hēkona"), ("{0}d", "{0}h", "{0}m", "{0}s"),
            "{0} o {1}, {2}", H12, false, "am", "pm", maoriMonths, maoriMonths);
        return table;
    }
}
