/*
 * Exercises the language manager and its sets against tables held in memory: lookups, language
 * loads with their change event, the saved choice, and extra sets laid over the base one. A test
 * builds a LocalisationTestWorld and puts in place the tables, preferences or device culture that
 * a waking manager must see. Only then does it touch world.Manager, because that first use creates
 * the manager. Loads finish over several frames, so the tests step the headless host through
 * world.Load, world.Finish or StepFrames before they assert. The change event is static, so tests
 * that subscribe take their handlers off again in a finally block.
 */
using Corvel.Localisation;
using Engine;

namespace Game.Tests.Localisation;

public sealed class LocalisationManagerTests
{
    /// <summary>
    /// The world gives each of these a table whose greeting is "hello-" plus the language name, so
    /// one lookup tells which table is loaded: "hello-french" can only come from the french one.
    /// </summary>
    private static readonly string[] s_languages = { "english", "french", "german" };

    [Fact]
    public void LookUps()
    {
        using var world = new LocalisationTestWorld(s_languages);
        // Replaces the default english table before the manager wakes, so the greeting here is
        // "hello" and not "hello-english".
        world.Table("english", ("greeting", "hello"), ("two", "{0} and {1}"), ("one", "a {0}"));
        var m = world.Manager;
        // A null or empty key gives an empty text, while an unknown key comes back with # in
        // front, so that a missing text stays visible.
        Assert.Equal("", m.Translate(null));
        Assert.Equal("", m.Translate(""));
        Assert.Equal("hello", m.Translate("greeting"));
        Assert.Equal("#nothing", m.Translate("nothing"));
        Assert.Equal("#nothing", m.TranslateWithParameter("nothing", 1));
        // The Try forms report a missing or empty key with false and null, without the # form that
        // Translate returns.
        Assert.False(m.TryTranslate("nothing", out string? missing));
        Assert.Null(missing);
        Assert.False(m.TryTranslateWithParameter("", out missing, 1));
        Assert.Null(missing);
        Assert.Equal("a duck", m.TranslateWithParameter("one", "duck"));

        // One argument for two placeholders makes the formatting throw. The key was found all the
        // same, so the call returns true with the unformatted text, and the warning carries the
        // number of arguments, here 1.
        Assert.True(m.TryTranslateWithParameter("two", out string? raw, "x"));
        Assert.Equal("{0} and {1}", raw);
        Assert.True(world.Log.Contains(LogSeverity.Warning, "Exception while formatting string id: two, format string: {0} and {1}, parameters: 1. E:"));
        // A bare null is taken as the argument array itself and not as one null argument, which is
        // why the warning reads "parameters: null" and not "parameters: 1".
        Assert.True(m.TryTranslateWithParameter("one", out raw, null));
        Assert.Equal("a {0}", raw);
        Assert.True(world.Log.Contains(LogSeverity.Warning, "Exception while formatting string id: one, format string: a {0}, parameters: null. E:"));

        // Without arguments a value translates plainly; an empty argument array still formats.
        Assert.Equal("a {0}", new LocalisedValue("one").ToString());
        Assert.Equal("a {0}", (string)new LocalisedValue("one", Array.Empty<object?>()));
        Assert.True(world.Log.Contains(LogSeverity.Warning, "format string: a {0}, parameters: 0."));
        Assert.Equal("a 3", new LocalisedValue("one", 3).ToString());
        // A string converts implicitly to a value with that string as its key. The default value
        // has no key, so it is invalid and translates to an empty text instead of a # form.
        LocalisedValue fromKey = "greeting";
        Assert.True(fromKey.IsValid);
        Assert.False(default(LocalisedValue).IsValid);
        Assert.Equal("", default(LocalisedValue).ToString());
    }

    [Fact]
    public void AManagerFirstAskedForWhileASceneIsBuiltAnswersWithItsTextsAtOnce()
    {
        using var world = new LocalisationTestWorld(s_languages);
        string? seen = null;
        string? language = null;
        // Nothing uses world.Manager before this builder runs, so the Instance call inside it
        // creates the manager. No frame can pass between that call and the lookup, so the texts
        // have to be loaded without waiting for a later frame.
        Scenes.Register("BuiltWithLabels", _ =>
        {
            // As a view built in code does: its labels ask for their texts as they are made.
            seen = LocalisationManager.Instance.Translate("greeting");
            language = LocalisationManager.Instance.CurrentLanguage;
        });
        Scenes.LoadAsync("BuiltWithLabels");
        Assert.True(world.Host.StepUntil(() => seen != null, 10));

        Assert.Equal("hello-english", seen);
        Assert.Equal("english", language);
        Assert.Equal("hello-english", world.Manager.Translate("greeting")); // and after its late wake, once loaded
    }

    [Fact]
    public void TheFirstOfTwoEntriesWithOneKeyWinsWithEitherLoad()
    {
        using var world = new LocalisationTestWorld(s_languages);
        // Both tables repeat the key because they are read at different moments: english when the
        // manager wakes, french through LoadAsync. Each read keeps the first entry and logs one
        // error for the second, so the running count goes from 1 to 2.
        world.Table("english", ("a", "x"), ("a", "y"));
        world.Table("french", ("a", "x-fr"), ("a", "y-fr"));
        Assert.Equal("x", world.Manager.Translate("a"));
        Assert.Equal(1, world.Log.Messages(LogSeverity.Error).Count(l => l.Contains("Key a already in localisation dict")));
        Assert.True(world.Load("french"));
        Assert.Equal("x-fr", world.Manager.Translate("a"));
        Assert.Equal(2, world.Log.Messages(LogSeverity.Error).Count(l => l.Contains("Key a already in localisation dict")));
    }

    [Theory]
    [InlineData("klingon")]
    [InlineData("../../preferences")]
    [InlineData("french/../german")]
    public void ASavedLanguageTheManifestDoesNotListWakesInEnglish(string saved)
    {
        using var world = new LocalisationTestWorld(s_languages);
        // Has to be written before the first use of world.Manager, since the saved language is
        // read when the manager wakes.
        Preferences.SetString(LocalisationManager.LANGUAGE_KEY, saved);
        int calls = 0;
        void Count() => calls++;
        // Subscribed before the manager exists, so the count of 0 below shows that waking, even
        // with a fallback to english, does not raise the event.
        LocalisationManager.OnLanguageChangedEvent += Count;
        try
        {
            Assert.Equal("english", world.Manager.CurrentLanguage);
            Assert.Equal("hello-english", world.Manager.Translate("greeting"));
            Assert.Equal(0, calls);
            // Only the language in use falls back; the saved value stays in the preferences as it
            // was.
            Assert.Equal(saved, Preferences.GetString(LocalisationManager.LANGUAGE_KEY));
            // The key never reached a resource path.
            Assert.False(world.Log.Contains(LogSeverity.Error, "not a plain relative path"));
        }
        finally
        {
            LocalisationManager.OnLanguageChangedEvent -= Count;
        }
    }

    [Theory]
    [InlineData("../strings_english")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("")]
    [InlineData(null)]
    public void ALanguageKeyThatCouldNameAnotherFileGivesNoAssetName(string? language)
    {
        // A null or empty key, or one with a slash or backslash, gives null instead of a name. An
        // ordinary key is put after "strings_", underscores included.
        Assert.Null(LocalisationManifest.AssetName(language));
        Assert.Equal("strings_spanish_mexican", LocalisationManifest.AssetName("spanish_mexican"));
    }

    [Fact]
    public void AListedButUnsafeKeyStillLoadsNothing()
    {
        using var world = new LocalisationTestWorld("english", "../secrets");
        // The manifest lists this key and the world has registered a table for it, so being listed
        // is not enough for a load. The missing path error shows that the key was refused before a
        // resource path was tried.
        Assert.False(world.Load("../secrets"));
        Assert.Equal("english", world.Manager.CurrentLanguage);
        Assert.False(world.Log.Contains(LogSeverity.Error, "not a plain relative path"));
    }

    [Fact]
    public void TheChoiceSurvivesARestartAndTheStartLanguageWinsWithoutBeingSaved()
    {
        using var world = new LocalisationTestWorld(s_languages);
        // Reads false while no choice is stored, and true below once ChangeAndSave has stored
        // german.
        Assert.False(world.Manager.IsSystemDefault);
        Assert.True(world.Finish(world.Manager.ChangeAndSave("german")));
        world.Host.Step();
        Assert.Equal("german", Preferences.GetString(LocalisationManager.LANGUAGE_KEY));
        Assert.True(world.Manager.IsSystemDefault);

        // Drops the current manager, so the next use of world.Manager wakes a new one that has
        // only the preferences to go by. This stands for a restart of the game.
        LocalisationManager.Reset();
        Assert.Equal("german", world.Manager.CurrentLanguage);
        Assert.Equal("hello-german", world.Manager.Translate("greeting"));

        LocalisationManager.Reset();
        // Set between the reset and the next use of world.Manager, because a manager looks at it
        // when it wakes. It wins over the saved german for this run, and the preference still says
        // german afterwards.
        LocalisationManager.StartLanguage = "french";
        Assert.Equal("french", world.Manager.CurrentLanguage);
        Assert.Equal("german", Preferences.GetString(LocalisationManager.LANGUAGE_KEY));
    }

    [Fact]
    public void LoadsAndTheirNotification()
    {
        using var world = new LocalisationTestWorld(s_languages);
        var m = world.Manager;
        int calls = 0;
        void Count() => calls++;
        LocalisationManager.OnLanguageChangedEvent -= Count;
        LocalisationManager.OnLanguageChangedEvent += Count;
        try
        {
            // Asking for the language already in use gives an operation that is complete at once
            // with false: nothing was loaded, and the event is not raised, as the count of 0 below
            // confirms.
            var same = m.LoadAsync("english");
            Assert.True(same.IsComplete);
            Assert.False(same.Data);

            Assert.False(world.Load("klingon"));
            Assert.True(world.Log.Contains(LogSeverity.Warning, "successCount < 1, no successes: 1"));
            Assert.True(world.Log.Contains(LogSeverity.Warning, "Unable to load language resource : klingon for"));
            Assert.Equal(("english", 0), (m.CurrentLanguage, calls));

            // Kept so that the french load can be seen to replace the details object, and with it
            // the culture, which goes from en-US to fr-FR.
            var details = m.CurrentLanguageDetails;
            Assert.Equal("en-US", m.CultureInfo.Name);
            Assert.True(world.Load("french"));
            Assert.Equal(("french", 1), (m.CurrentLanguage, calls));
            Assert.Equal("hello-french", m.Translate("greeting"));
            Assert.NotSame(details, m.CurrentLanguageDetails);
            Assert.Equal("Français", m.CurrentLanguageDetails.Title);
            Assert.Equal("fr-FR", m.CultureInfo.Name);

            // A listed language whose table is missing fails and keeps the old texts.
            world.Register("BaseLocalisation/strings_german", new object());
            // A plain object now sits at the german path, so a lookup of a string table there
            // finds nothing of the right type. The count stays at 1 because a failed load raises
            // no event.
            Assert.False(world.Load("german"));
            Assert.Equal(("french", 1, "hello-french"), (m.CurrentLanguage, calls, m.Translate("greeting")));
        }
        finally
        {
            LocalisationManager.OnLanguageChangedEvent -= Count;
        }
    }

    [Fact]
    public void HandlersAddedTwiceRunTwiceAndRemovingTakesOutOne()
    {
        using var world = new LocalisationTestWorld(s_languages);
        int calls = 0;
        void Count() => calls++;
        LocalisationManager.OnLanguageChangedEvent -= Count; // absent: nothing happens
        // The event keeps both copies and one removal takes out a single copy. The french load
        // therefore adds 2 calls, and the german load after the removal adds 1, which makes 3.
        LocalisationManager.OnLanguageChangedEvent += Count;
        LocalisationManager.OnLanguageChangedEvent += Count;
        try
        {
            Assert.True(world.Load("french"));
            Assert.Equal(2, calls);
            LocalisationManager.OnLanguageChangedEvent -= Count;
            Assert.True(world.Load("german"));
            Assert.Equal(3, calls);
        }
        finally
        {
            // Removed twice because an assertion can fail while both copies are still attached;
            // removing one that is already gone does nothing.
            LocalisationManager.OnLanguageChangedEvent -= Count;
            LocalisationManager.OnLanguageChangedEvent -= Count;
        }
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheOthersAndTheLoadStillFinish()
    {
        using var world = new LocalisationTestWorld(s_languages);
        int later = 0;
        static void Throw() => throw new InvalidOperationException("broken label");
        void Later() => later++;
        // The throwing handler goes in first on purpose. A plain delegate call would stop at the
        // exception, so Later runs only if the handlers are called one by one, and the choice is
        // saved only if the exception does not reach ChangeAndSave.
        LocalisationManager.OnLanguageChangedEvent += Throw;
        LocalisationManager.OnLanguageChangedEvent += Later;
        try
        {
            Assert.True(world.Finish(world.Manager.ChangeAndSave("french")));
            world.Host.Step();
            Assert.Equal(1, later);
            Assert.True(world.Log.Contains(LogSeverity.Error, "broken label"));
            Assert.Equal("french", Preferences.GetString(LocalisationManager.LANGUAGE_KEY));
        }
        finally
        {
            LocalisationManager.OnLanguageChangedEvent -= Throw;
            LocalisationManager.OnLanguageChangedEvent -= Later;
        }
    }

    [Fact]
    public void TwoLoadsStartedTogetherRunOneAfterTheOther()
    {
        using var world = new LocalisationTestWorld(s_languages);
        var m = world.Manager;
        var french = m.LoadAsync("french");
        // Asked for before any frame has passed, so the two requests overlap. Stepping waits for
        // german alone, yet french must be complete by then too, and the language asked for last
        // is the one that stays.
        var german = m.LoadAsync("german");
        Assert.True(m.IsLoading);
        world.Finish(german);
        Assert.True(french.IsComplete && french.Data && german.Data);
        Assert.Equal(("german", "hello-german"), (m.CurrentLanguage, m.Translate("greeting")));
        Assert.False(m.IsLoading);
    }

    [Fact]
    public void ALanguageChangeIsNotCutOffWithTheObjectThatAskedForIt()
    {
        using var world = new LocalisationTestWorld(s_languages);
        var popup = new SceneObject("LanguagePopup").AddComponent<RoutineHost>();
        // The popup runs the outer routine only and is destroyed right after starting it. The load
        // must therefore run on something other than the popup, or the language would stay
        // english.
        popup.StartRoutine(world.Manager.ChangeLanguage("german"));
        EngineObject.Destroy(popup.SceneObject);
        world.Host.StepFrames(5);
        Assert.Equal("german", world.Manager.CurrentLanguage);
    }

    [Fact]
    public void AddedSetsAreOrderedBySortingOrderAndAddedOnce()
    {
        using var world = new LocalisationTestWorld(s_languages);
        world.Table("english", ("greeting", "hello"), ("base.only", "base"));
        var m = world.Manager;
        var supported = m.SupportedLanguages.ToList();
        Assert.Equal(new[] { "english", "french", "german" }, supported);

        // Its sorting order 5 is above the base set's 1, so its "ahoy" hides the base greeting,
        // while a key it lacks still falls through to the base table.
        var extra = MemoryBundle.Manifest(5, ("english", new[] { ("greeting", "ahoy"), ("extra.only", "extra") }), ("klingon", new[] { ("greeting", "nuqneH") }));
        int calls = 0;
        void Count() => calls++;
        LocalisationManager.OnLanguageChangedEvent += Count;
        try
        {
            var add = new SceneObject("Adder").AddComponent<RoutineHost>();
            add.StartRoutine(m.AddLocalizationSet(extra));
            world.Host.StepFrames(5);
            // The 1 at the end shows that adding a set raises the change event, so that texts
            // already on display can be translated again.
            Assert.Equal(("ahoy", "extra", "base", 1), (m.Translate("greeting"), m.Translate("extra.only"), m.Translate("base.only"), calls));

            // Adding the same manifest again, through the other method this time, is refused with
            // an error and raises no event.
            add.StartRoutine(m.AddLocalizationSetAsync(extra));
            world.Host.StepFrames(5);
            Assert.True(world.Log.Contains(LogSeverity.Error, "Unable to add 'extra5' localization set. Duplication found!"));
            Assert.Equal(1, calls);
            // The klingon table of the extra set does not widen the list, which still holds the
            // base manifest's three languages.
            Assert.Equal(supported, m.SupportedLanguages);

            // A set without the language keeps its old texts; the switch still counts, with a warning.
            Assert.True(world.Load("french"));
            // The extra set still holds its english "ahoy" and still ranks above the base set, so
            // it hides "hello-french" until the set is removed below.
            Assert.Equal("ahoy", m.Translate("greeting"));
            Assert.True(world.Log.Contains(LogSeverity.Warning, "Set 'extra5' has no 'french' texts"));

            m.RemoveLocalizationSet(extra);
            m.RemoveLocalizationSet(null);
            Assert.Equal("hello-french", m.Translate("greeting"));
        }
        finally
        {
            LocalisationManager.OnLanguageChangedEvent -= Count;
        }
    }

    [Fact]
    public void SetLevelLoads()
    {
        using var world = new LocalisationTestWorld(s_languages);
        // Built directly on the manifest, without a manager, so nothing is loaded until the test
        // calls Load and lookups fail until then.
        var set = new LocalisationSet(world.Manifest);
        Assert.False(set.TryTranslate("greeting", out string? none));
        Assert.Null(none);
        Assert.False(set.StringsLoaded);
        // An unlisted language fails silently at this level; the warning about it seen in the
        // manager tests does not come from the set.
        Assert.False(set.Load("klingon"));
        Assert.False(world.Log.Contains(LogSeverity.Warning, "klingon"));
        Assert.True(set.Load("german"));
        Assert.Equal(1, set.SortingOrder);

        Assert.False(new LocalisationSet(null).Load("english"));
        Assert.True(world.Log.Contains(LogSeverity.Error, "Manifest is null, cannot load localisation"));
        // The bundle finishes its reads a frame later, so a blocking Load cannot serve this set
        // and returns false, even though the manifest lists english and has a table for it.
        var dynamicSet = new LocalisationSet(MemoryBundle.Manifest(1, ("english", new[] { ("k", "v") })));
        Assert.False(dynamicSet.Load("english"));
        Assert.True(world.Log.Contains(LogSeverity.Warning, "Cannot load streaming resource with blocking call : english for extra1"));
    }

    [Fact]
    public void AMissingBaseManifestIsReportedAndEveryTextShowsItsKey()
    {
        using var world = new LocalisationTestWorld(s_languages);
        // Takes the manifest's place before the manager wakes, so the base set has nothing to load
        // from. The manager must still come up, in english, with no supported languages.
        world.Register(LocalisationTestWorld.ManifestPath, new object());
        Assert.Equal("#greeting", world.Manager.Translate("greeting"));
        Assert.Equal("english", world.Manager.CurrentLanguage);
        Assert.True(world.Log.Contains(LogSeverity.Error, "base localisation manifest"));
        Assert.Empty(world.Manager.SupportedLanguages);
    }

    [Fact]
    public void ResettingTheChoiceGoesBackToTheDeviceLanguage()
    {
        using var world = new LocalisationTestWorld(s_languages);
        // Must come before the first use of world.Manager. The saved german still wins over the
        // french device at first.
        world.DeviceCulture("fr-FR");
        Preferences.SetString(LocalisationManager.LANGUAGE_KEY, "german");
        var m = world.Manager;
        Assert.Equal("german", m.CurrentLanguage);
        // Deletes the saved key and loads the language that matches the device culture, fr-FR
        // giving french. The load takes some frames, hence the steps before the checks.
        m.ResetLanguageSetting();
        world.Host.StepFrames(10);
        Assert.False(Preferences.HasKey(LocalisationManager.LANGUAGE_KEY));
        Assert.Equal(("french", "hello-french"), (m.CurrentLanguage, m.Translate("greeting")));
    }
}

/// <summary>A component that only runs routines for a test.</summary>
public sealed class RoutineHost : Component
{
}
