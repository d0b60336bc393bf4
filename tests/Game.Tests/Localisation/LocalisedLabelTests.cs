/*
 * Checks how a localised label turns its key into shown text: the first write at its start, new
 * writes after a language change, and the effect of parameters, capitals and replacements.
 * LocalisedLabelTests uses RecordingLabel, which notes each write and passes the text on to a
 * TextHolder on the same object, so both the text and the number of writes can be checked.
 * LocalisedLabelKindsTests takes the game's two real label kinds along the same path. The manager
 * is woken before the labels are made, and a host step then lets them start.
 */
using Corvel.Localisation;
using Corvel.Localisation.UI;
using Engine;

namespace Game.Tests.Localisation;

/// <summary>The localised label's rules, on a label kind that only keeps what was written into it.</summary>
public sealed class LocalisedLabelTests
{
    private static LocalisationTestWorld World()
    {
        var w = new LocalisationTestWorld("english", "french");
        w.Table("english", ("greeting", "hello"), ("count", "{0} ducks"), ("a", "A"), ("colour", "<c=gold>gold</c> egg"));
        w.Table("french", ("greeting", "bonjour"), ("count", "{0} canards"), ("a", "A"), ("colour", "<c=gold>or</c> œuf"));
        // The manager loads the start language (english) when it wakes.
        Assert.Equal("hello", w.Manager.Translate("greeting"));
        return w;
    }

    /// <summary>
    /// The object is inactive while it is put together, so the key and the TextHolder are in place
    /// before the label is first enabled. With active false the caller does the enabling.
    /// </summary>
    private static RecordingLabel Label(string key = "greeting", bool active = true)
    {
        var obj = new SceneObject("Label");
        obj.SetActive(false);
        obj.AddComponent<TextHolder>();
        var label = obj.AddComponent<RecordingLabel>();
        label.m_key = key;
        obj.SetActive(active);
        return label;
    }

    [Fact]
    public void ALabelLocalisesAtStartFollowsLanguageChangesAndAnEmptyKeyClearsIt()
    {
        using var w = World();
        var label = Label();
        Assert.Empty(label.Writes);
        w.Host.Step();
        Assert.Equal("hello", label.Text);

        Assert.True(w.Load("french"));
        Assert.Equal("bonjour", label.Text);

        // Setting the key translates at once, with no host step in between.
        label.Key = "";
        Assert.Equal("", label.Text);
        label.Key = "missing";
        Assert.Equal("#missing", label.Text);
    }

    [Fact]
    public void ParametersAndCapitalisationApplyAndTagsKeepTheirCase()
    {
        using var w = World();
        var label = Label("count");
        w.Host.Step();
        label.UpdateParameters(new object[] { "three" });
        Assert.Equal("three ducks", label.Text);
        label.Capitalise = true;
        // Replaces the parameters along with the text, so "three" gives way to "seven", and the
        // capitals switched on above apply to the result.
        label.SetText(new LocalisedValue("count", "seven"));
        Assert.Equal("SEVEN DUCKS", label.Text);

        label.Key = "colour";
        Assert.Equal("<c=gold>GOLD</c> EGG", label.Text);
    }

    [Fact]
    public void ReplacementsRunLastToFirstAndEmptyTagsAreSkipped()
    {
        using var w = World();
        var label = Label("a");
        // Run from last to first, "A" meets the B rule before the A rule, so it ends as "B". In
        // the order of adding it would go on to "C".
        label.AddReplacement("A", "B", false);
        label.AddReplacement("B", "C", false);
        label.AddReplacement("", "X", false);
        label.AddReplacement("hello", "greeting", true);
        w.Host.Step();
        Assert.Equal("B", label.Text);

        // Without the A rule nothing matches "A" any more, because the B rule has no B to find.
        // Localise is called to write the text again under the changed rules.
        label.RemoveReplacement("A");
        label.Localise();
        Assert.Equal("A", label.Text);
        label.ClearReplacements();
        label.Key = "greeting";
        Assert.Equal("hello", label.Text);
    }

    [Fact]
    public void ADisabledLabelMissesLanguageChangesAndCatchesUpWhenEnabled()
    {
        using var w = World();
        var label = Label();
        w.Host.Step();
        label.SceneObject.SetActive(false);
        Assert.True(w.Load("french"));
        Assert.Equal("hello", label.Text);
        // Enabling a label that has already started translates it again at once, without a host
        // step.
        label.SceneObject.SetActive(true);
        Assert.Equal("bonjour", label.Text);

        // A key set while disabled applies at once.
        label.SceneObject.SetActive(false);
        label.Key = "count";
        // The label was given no parameters, so the placeholder stays in the text.
        Assert.Equal("{0} canards", label.Text);
    }

    [Fact]
    public void EnablingTwiceBeforeTheStartRegistersOneHandlerAndTranslatesNothingUntilThen()
    {
        using var w = World();
        var label = Label(active: false);
        // On, off and on again before any host step, which gives the label two chances to register
        // for the change event. A handler registered twice would show as two writes after the
        // french load.
        label.SceneObject.SetActive(true);
        label.SceneObject.SetActive(false);
        label.SceneObject.SetActive(true);
        Assert.Empty(label.Writes);
        w.Host.Step();
        Assert.Single(label.Writes);
        label.Writes.Clear();
        Assert.True(w.Load("french"));
        Assert.Single(label.Writes);
    }

    [Fact]
    public void ALabelWithoutItsTextComponentSaysSoOnceAndWritesNothing()
    {
        using var w = World();
        var obj = new SceneObject("Bare");
        var label = obj.AddComponent<RecordingLabel>();
        w.Host.Step();
        // The start, this key and the language change each give the label a reason to write, yet
        // the error must appear only once.
        label.Key = "greeting";
        Assert.True(w.Load("french"));
        Assert.Empty(label.Writes);
        Assert.Single(w.Log.Messages(LogSeverity.Error), m => m.Contains("RecordingLabel on 'Bare' has no label to write to"));
    }
}

internal sealed class TextHolder : Component
{
    public string Text = string.Empty;
}

/// <summary>
/// Keeps the written values in order, so a test can count the writes as well as read the last text.
/// </summary>
internal sealed class RecordingLabel : LocaliseTextBase
{
    public List<string> Writes { get; } = new();

    public string Text => SceneObject.GetComponent<TextHolder>()!.Text;

    public override string Value
    {
        set
        {
            Writes.Add(value);
            SceneObject.GetComponent<TextHolder>()!.Text = value;
        }
    }

    /// <summary>
    /// Lets the base class report a missing TextHolder instead of using the setter above, which
    /// would fail on null.
    /// </summary>
    protected override bool HasLabel => SceneObject.GetComponent<TextHolder>() != null;

    /// <summary>
    /// Takes the text now held as the key and translates it, so the shown key is replaced by its
    /// text.
    /// </summary>
    public override void SetDefaultKey()
    {
        m_key = Text;
        Localise();
    }

    protected override string ToUpper(string text) => ToUpperOutsideTags(text);
}

/// <summary>The two label kinds of the game: the engine's plain label and the rich-text label.</summary>
public sealed class LocalisedLabelKindsTests
{
    [Fact]
    public void BothKindsWriteTheirLabelAndTakeTheirKeyFromIt()
    {
        using var w = new LocalisationTestWorld("english", "french");
        w.Table("english", ("greeting", "hello"), ("colour", "<c=gold>gold</c>"));
        w.Table("french", ("greeting", "bonjour"), ("colour", "<c=gold>or</c>"));
        Assert.Equal("hello", w.Manager.Translate("greeting"));

        var plainObject = new SceneObject("Plain");
        plainObject.AddComponent<Engine.UI.RectTransform>();
        var plain = plainObject.AddComponent<Engine.UI.Label>();
        plain.Text = "greeting";
        var plainLabel = plainObject.AddComponent<LocaliseText>();
        // Reads "greeting" from the label as the key, so the label's own text has to be set before
        // this call.
        plainLabel.SetDefaultKey();

        var richObject = new SceneObject("Rich");
        richObject.AddComponent<Engine.UI.RectTransform>();
        var rich = richObject.AddComponent<Corvel.UI.SmartText>();
        var richLabel = richObject.AddComponent<LocaliseSmartText>();
        richLabel.Capitalise = true;
        // Capitals must reach only the words between the tags: gold turns into GOLD while the tag
        // c=gold keeps its case.
        richLabel.Key = "colour";
        w.Host.Step();

        Assert.Equal("greeting", plainLabel.Key);
        Assert.Equal("hello", plain.Text);
        Assert.Equal("<c=gold>GOLD</c>", rich.text);
        Assert.True(w.Load("french"));
        Assert.Equal("bonjour", plain.Text);
        Assert.Equal("<c=gold>OR</c>", rich.text);
    }
}
