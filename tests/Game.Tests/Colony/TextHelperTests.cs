/*
 * Checks the colony's texts: two-part duck descriptions, count texts, rarity names, and how
 * LocalisationManager translates, formats and changes language. Table registers a made-up string
 * table for a language and Dispose takes it away again. Tests that need their own strings call
 * Table before they first touch LocalisationManager or DescriptionLocalisationHelper, so the
 * strings are there when the language loads. Tests that never call it read the regular English
 * table.
 */
using Corvel.Localisation;
using Corvel.Localisation.Definitions;
using Engine;
using Game.Tests.Localisation;
using Tav;
using Tav.Localisation;

namespace Game.Tests.Colony;

public sealed class TextHelperTests : IDisposable
{
    /// <summary>
    /// Paths this test has registered with Resources. The registrations do not end with the world,
    /// so Dispose removes them one by one; otherwise later tests would read these tables.
    /// </summary>
    private readonly List<string> m_registered = new();
    private readonly ColonyTestWorld m_world = new();

    public void Dispose()
    {
        m_world.Dispose();
        foreach (var path in m_registered)
        {
            Resources.Unregister(path);
        }
    }

    /// <summary>Replaces a language's table with "description.a_01".."a_{a}", "b_01".."b_{b}" and the given extras.</summary>
    private void Table(string language, int a, int b, params (string Key, string Value)[] extra)
    {
        var table = new StringTableData();
        for (int i = 1; i <= a; i++)
        {
            // The format pads to at least two digits and does not cut longer numbers: keys run
            // a_01, a_99, a_100 and on to a_336.
            table.Strings.Add(new StringTableEntry($"description.a_{i:00}", "A" + i));
        }
        for (int i = 1; i <= b; i++)
        {
            table.Strings.Add(new StringTableEntry($"description.b_{i:00}", "B" + i));
        }
        // Extras are appended to a list, so a key given twice stays in the table as two entries.
        // The duplicate key test depends on that.
        table.Strings.AddRange(extra.Select(e => new StringTableEntry(e.Key, e.Value)));
        string path = "BaseLocalisation/strings_" + language;
        Resources.Register(path, table);
        m_registered.Add(path);
    }

    /// <summary>
    /// The expected entry is index % translated + 1: 336 % 336 + 1 = 1, 1 % 336 + 1 = 2 and 250 %
    /// 200 + 1 = 51. The second half is fixed at 3 % 3 + 1 = 1, hence B1 throughout.
    /// </summary>
    [Theory]
    [InlineData(336, 336, "A1")]
    [InlineData(336, 1, "A2")]
    [InlineData(200, 250, "A51")]
    [InlineData(0, 250, "A1")] // nothing translated: index 1
    public void DescriptionIndicesWrapIntoTheTranslatedRange(int translated, int index, string expected)
    {
        Table("english", translated, 3);
        var helper = DescriptionLocalisationHelper.Instance;
        // With no entry translated the maximum is reported as -1, and the text for index 1 falls
        // back to "#" plus its key.
        Assert.Equal(translated == 0 ? -1 : translated, helper.MaxDescA);
        string text = helper.LocaliseDescription(index, 3);
        Assert.Equal(translated == 0 ? "#description.a_01 B1" : expected + " B1", text);
    }

    [Fact]
    public void DescriptionRangeFollowsALanguageChange()
    {
        Table("english", 10, 10);
        Table("maori", 4, 2);
        var helper = DescriptionLocalisationHelper.Instance;
        // 12 % 10 + 1 = 3 and 14 % 10 + 1 = 5.
        Assert.Equal("A3 B5", helper.LocaliseDescription(12, 14));
        // The helper has already worked out its ranges for English, so this shows that the same
        // instance takes up the new ones. The old indices now wrap to 12 % 4 + 1 = 1 and 14 % 2 +
        // 1 = 1.
        Assert.True(m_world.Host.LoadLanguage("maori"));
        Assert.Equal((4, 2), (helper.MaxDescA, helper.MaxDescB));
        Assert.Equal("A1 B1", helper.LocaliseDescription(12, 14));

        // The genome's own indices wrap the same way: 5 % 4 + 1 = 2 and 3 % 2 + 1 = 2.
        var dna = new DuckDNA { DescriptionIndex1 = 5, DescriptionIndex2 = 3 };
        Assert.Equal("A2 B2", dna.GetLocalisedDescription());
    }

    [Theory]
    [InlineData("Loves puddles,", "even cold ones.", "Loves puddles, even cold ones.")]
    [InlineData("\u5bb3\u6015\u9762\u5305\u76ae\uff0c", "\u5728\u65e9\u996d\u4e4b\u524d\u3002", "\u5bb3\u6015\u9762\u5305\u76ae\uff0c\u5728\u65e9\u996d\u4e4b\u524d\u3002")]
    [InlineData("\u5b88\u3063\u3066\u3044\u3066\u3001", "\u8ab0\u3082", "\u5b88\u3063\u3066\u3044\u3066\u3001\u8ab0\u3082")]
    [InlineData("\uc88b\uc544\ud558\uace0", "\ud574\uac00", "\uc88b\uc544\ud558\uace0 \ud574\uac00")]
    [InlineData("\u0e23\u0e31\u0e01\u0e19\u0e49\u0e33", "\u0e17\u0e38\u0e01\u0e27\u0e31\u0e19", "\u0e23\u0e31\u0e01\u0e19\u0e49\u0e33 \u0e17\u0e38\u0e01\u0e27\u0e31\u0e19")]
    public void TheTwoHalvesJoinWithASpaceExceptAfterFullWidthPunctuation(string first, string second, string expected)
    {
        // With one entry per half, index 1 wraps to 1 % 1 + 1 = 1, so the _01 keys are the ones
        // read.
        Table("english", 0, 0, ("description.a_01", first), ("description.b_01", second));
        Assert.Equal(expected, DescriptionLocalisationHelper.Instance.LocaliseDescription(1, 1));
    }

    [Fact]
    public void RandomDescriptionsDrawBothHalves()
    {
        // The queued values are the highest index of the first half and the lowest of the second.
        // The upper bounds are exclusive, so the halves run to 336 and 328.
        m_world.Random.Enqueue(336, 1);
        Assert.Equal((336, 1), DescriptionLocalisationHelper.RandomDescriptions());
        Assert.Equal(new[] { "I[1,337)", "I[1,329)" }, m_world.DrawKinds());
    }

    [Theory]
    [InlineData("english", 7, 50, "7/50", "07/50")]
    [InlineData("english", 3, 10, "3/10", "03/10")]
    [InlineData("english", 123, 125, "123/125", "123/125")]
    [InlineData("arabic", 7, 50, "7/50", "07/50")]
    [InlineData("arabic", 3, 10, "3/10", "03/10")]
    public void CountTextsPutTheCountFirstInEveryLanguage(string language, int a, int b, string outOf, string padded)
    {
        Table("english", 1, 1);
        Table("arabic", 1, 1);
        // English is already the current language after the first load, so only another language
        // has to be loaded.
        if (language != "english")
        {
            m_world.Host.LoadLanguage(language);
        }
        Assert.Equal(outOf, LocalisationUtils.OutOf(a, b));
        Assert.Equal(padded, LocalisationUtils.OutOfPadded(a, b));
    }

    [Fact]
    public void AnArabicCountIsDrawnCountFirstLeftToRightBesideItsCaption()
    {
        // "Ducks 04/45" on a right-to-left line: the caption stands on the right, and the count's digits and
        // slash keep their order, so the line reads 4 of 45 from either side.
        string text = "البط " + LocalisationUtils.OutOfPadded(4, 45);
        // The caption with its space takes indices 0 to 4 and the count 5 to 9. From left to right
        // the count therefore comes first in its own order, followed by the caption reversed.
        var context = Game.Tests.Text.BidiEmbeddingTests.Process(text, Corvel.UI.BidiMode.RightToLeft);

        Assert.Equal("5 6 7 8 9 4 3 2 1 0", Game.Tests.Text.BidiEmbeddingTests.Order(context, 0, text.Length));
    }

    [Theory]
    [InlineData(DuckRarity.Common, "general.duck_rarity_common", "Common")]
    [InlineData(DuckRarity.Epic, "general.duck_rarity_epic", "Epic")]
    [InlineData(DuckRarity.Exotic, "general.duck_rarity_exotic", "Exotic")]
    [InlineData(DuckRarity.Cursed, "general.duck_rarity_cursed", "Cursed")]
    public void RarityKeysAndTheirEnglishNames(DuckRarity rarity, string key, string english)
    {
        Assert.Equal(key, rarity.LocalisedKey());
        Assert.Equal(english, (string)rarity.Localised());
    }

    [Fact]
    public void LocalisedValuesTranslateWithOrWithoutParameters()
    {
        // The number is formatted with the invariant culture, so the comma does not depend on the
        // machine running the test.
        Assert.Equal("Duck #1,234", (string)new LocalisedValue("duck.info_duck_number", 1234.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal("", new LocalisedValue("").ToString());
        Assert.Equal("#no.such_key", new LocalisedValue("no.such_key").ToString());
        var manager = LocalisationManager.Instance;
        // Where ToString marks an unknown key with "#", the Try methods return false, and
        // TryTranslate hands back null.
        Assert.False(manager.TryTranslate("no.such_key", out string? missing));
        Assert.Null(missing);
        Assert.False(manager.TryTranslateWithParameter("", out _, 1));
        Assert.Equal("english", manager.CurrentLanguage);
    }

    [Fact]
    public void AFormattingErrorWarnsAndGivesTheUnformattedText()
    {
        // "two" has two placeholders but is given one parameter below, which makes the formatting
        // fail. "twice" appears with two different values to show which one is kept.
        Table("english", 1, 1, ("two", "{0} and {1}"), ("twice", "first"), ("twice", "second"));
        var manager = LocalisationManager.Instance;
        // The result is still true because the key was found; only the formatting failed, and that
        // goes to the log as a warning.
        Assert.True(manager.TryTranslateWithParameter("two", out string? text, "x"));
        Assert.Equal("{0} and {1}", text);
        Assert.True(m_world.Host.Log!.Contains(LogSeverity.Warning, "Exception while formatting string id: two, format string: {0} and {1}, parameters: 1."));
        // The first of two entries with one key wins.
        Assert.Equal("first", manager.Translate("twice"));
        Assert.True(m_world.Host.Log!.Contains(LogSeverity.Error, "Key twice already in localisation dict"));
    }

    [Fact]
    public void LanguageChangesAreAnnouncedButNotTheFirstLoad()
    {
        Table("english", 1, 1);
        Table("maori", 1, 1);
        int calls = 0;
        void Handler() => calls++;
        // Subscribed twice on purpose: one announcement adds 2 to calls, so a second announcement
        // would show up as 4.
        LocalisationManager.OnLanguageChangedEvent += Handler;
        LocalisationManager.OnLanguageChangedEvent += Handler;
        try
        {
            _ = LocalisationManager.Instance;
            Assert.Equal(0, calls);
            Assert.True(m_world.Host.LoadLanguage("maori"));
            Assert.Equal(2, calls);
            Assert.Equal("maori", LocalisationManager.Instance.CurrentLanguage);
            // A language that cannot be loaded returns false, raises no event and leaves the
            // current language in place.
            Assert.False(m_world.Host.LoadLanguage("klingon"));
            Assert.Equal(2, calls);
            Assert.Equal("maori", LocalisationManager.Instance.CurrentLanguage);
        }
        finally
        {
            // The event is static and outlives this test, so both subscriptions have to be taken
            // off, even when an assertion fails.
            LocalisationManager.OnLanguageChangedEvent -= Handler;
            LocalisationManager.OnLanguageChangedEvent -= Handler;
        }
    }

    [Fact]
    public void EveryKeyTheColonyShowsHasAnEnglishText()
    {
        var content = ColonyContent.Load();
        var manager = LocalisationManager.Instance;
        // Collects the rarity keys, the duck number key and, for every set in the loaded content,
        // its duck names, set name and completion text. A failing key is printed as the
        // assertion's message.
        var keys = Enum.GetValues<DuckRarity>().Select(r => r.LocalisedKey()).Append("duck.info_duck_number")
            .Concat(content.SetDatabase.Sets.SelectMany(s => s.DuckCombinations.Select(d => d.Name).Append(s.SetName).Append(s.CompletedDescription)));
        Assert.All(keys, k => Assert.True(manager.TryTranslate(k, out _), k));
        Assert.True(DescriptionLocalisationHelper.Instance.MaxDescA >= 20);
        Assert.True(DescriptionLocalisationHelper.Instance.MaxDescB >= 20);
    }
}
