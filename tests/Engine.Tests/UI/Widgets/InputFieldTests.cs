/*
 * Drives a text field with simulated keys, typed text and pointer presses, and checks the text,
 * caret, focus, events and mesh that result. The constructor builds a new field and view for each
 * test, and its two listeners share m_lines, so tests can compare the order of events as well as
 * their number. Tests type through Run, which lets a frame pass after each step; a step changes
 * the text only while the field has focus, gained by ActivateInputField or a press.
 */
using System.Numerics;
namespace Engine.Tests.UI.Widgets;

using Engine.UI;

public sealed class InputFieldTests : IDisposable
{
    // The field spans x 390 to 690 (its text view too); every glyph advances 10 and is 8 wide.
    private const float Left = 390f;
    private readonly WidgetFixture m_fixture = new();
    private readonly InputField m_field;
    private readonly InputFieldTextView m_view;
    private readonly List<string> m_lines = new();

    public InputFieldTests()
    {
        var background = m_fixture.Add<Image>("field", size: new Vector2(300, 50));
        m_field = background.SceneObject.AddComponent<InputField>();
        m_view = m_fixture.Add<InputFieldTextView>("text", background.SceneObject, new Vector2(300, 50));
        m_view.Font = new FixedAdvanceFont(fontSize: 20, advance: 10, glyphWidth: 8, glyphHeight: 10);
        m_field.TextView = m_view;
        m_field.OnValueChanged.AddListener(t => m_lines.Add("changed " + t));
        m_field.OnEndEdit.AddListener(t => m_lines.Add("end " + t));
        m_fixture.Step();
    }

    public void Dispose() => m_fixture.Dispose();

    /// <summary>
    /// Takes an offset from the field's left edge, so caret place n lies at At(10 * n) while
    /// nothing is scrolled; At(400) is x 790, outside the field.
    /// </summary>
    private static Vector2 At(float x) => new(Left + x, 960);

    /// <summary>Each step is one frame: text to type, or a key ("#bs", "#del", "#left", "#right", "#home", "#end", "#sleft", "#sright", "#all", "#enter").</summary>
    private void Run(params string[] steps)
    {
        // Only an exact match counts as a key. Other steps, "duck #1" among them, are typed whole,
        // with all their characters in one frame.
        foreach (var step in steps)
        {
            var input = m_fixture.Input;
            switch (step)
            {
                case "#bs": input.QueueKey(InputKey.Backspace); break;
                case "#del": input.QueueKey(InputKey.Delete); break;
                case "#left": input.QueueKey(InputKey.Left); break;
                case "#right": input.QueueKey(InputKey.Right); break;
                case "#home": input.QueueKey(InputKey.Home); break;
                case "#end": input.QueueKey(InputKey.End); break;
                case "#sleft": input.QueueKey(InputKey.Left, KeyModifiers.Shift); break;
                case "#sright": input.QueueKey(InputKey.Right, KeyModifiers.Shift); break;
                case "#all": input.QueueKey(InputKey.A, KeyModifiers.Control); break;
                case "#enter": input.QueueKey(InputKey.Enter); break;
                default: input.QueueText(step); break;
            }
            m_fixture.Step();
        }
    }

    /// <summary>
    /// Caret, anchor and limit count UTF-16 units, as string.Length does: "a😀b" ends at caret 4,
    /// and one backspace takes both halves of the pair. With a limit of 2, "a😀" keeps just "a", as
    /// half a pair is not let in. A selection goes before the room is measured: "abcde" with 1 to 3
    /// selected shrinks to "ade", a limit of 5 leaves room for two, and "XYZ" enters as "XY" with
    /// the caret at 3.
    /// </summary>
    public static TheoryData<string, int, int, string[], int, InputContentType, string, int> EditCases => new()
    {
        // text, caret, selection anchor, steps, character limit, content type → text, caret
        { "", 0, 0, new[] { "abc" }, 0, InputContentType.Standard, "abc", 3 },
        { "abc", 1, 1, new[] { "X" }, 0, InputContentType.Standard, "aXbc", 2 },
        { "abc", 3, 3, new[] { "#bs" }, 0, InputContentType.Standard, "ab", 2 },
        { "abc", 0, 0, new[] { "#bs" }, 0, InputContentType.Standard, "abc", 0 },
        { "abc", 0, 0, new[] { "#del" }, 0, InputContentType.Standard, "bc", 0 },
        { "abc", 3, 3, new[] { "#del" }, 0, InputContentType.Standard, "abc", 3 },
        { "hello", 1, 4, new[] { "a" }, 0, InputContentType.Standard, "hao", 2 },
        { "hello", 4, 1, new[] { "#bs" }, 0, InputContentType.Standard, "ho", 1 },
        { "hello", 1, 4, new[] { "#del" }, 0, InputContentType.Standard, "ho", 1 },
        { "hello", 5, 5, new[] { "#sleft", "#sleft", "#del" }, 0, InputContentType.Standard, "hel", 3 },
        { "hello", 0, 0, new[] { "#sright", "#sright", "Y" }, 0, InputContentType.Standard, "Yllo", 1 },
        { "hello", 2, 2, new[] { "#all", "z" }, 0, InputContentType.Standard, "z", 1 },
        { "hello", 1, 3, new[] { "#left" }, 0, InputContentType.Standard, "hello", 1 },
        { "hello", 1, 3, new[] { "#right" }, 0, InputContentType.Standard, "hello", 3 },
        { "ab", 1, 1, new[] { "#home", "x", "#end", "y" }, 0, InputContentType.Standard, "xaby", 4 },
        { "", 0, 0, new[] { "abcdefg" }, 5, InputContentType.Standard, "abcde", 5 },
        { "abcde", 1, 3, new[] { "XYZ" }, 5, InputContentType.Standard, "aXYde", 3 },
        { "abcde", 5, 5, new[] { "#bs", "fg" }, 5, InputContentType.Standard, "abcdf", 5 },
        { "", 0, 0, new[] { "สวัสดี" }, 0, InputContentType.Standard, "สวัสดี", 6 },
        { "", 0, 0, new[] { "مرحبا", " ", "你好", "안녕" }, 0, InputContentType.Standard, "مرحبا 你好안녕", 10 },
        { "", 0, 0, new[] { "a😀b" }, 0, InputContentType.Standard, "a😀b", 4 },
        { "a😀b", 4, 4, new[] { "#bs", "#bs" }, 0, InputContentType.Standard, "a", 1 },
        { "a😀", 1, 1, new[] { "#right" }, 0, InputContentType.Standard, "a😀", 3 },
        { "a😀", 1, 1, new[] { "#del" }, 0, InputContentType.Standard, "a", 1 },
        { "", 0, 0, new[] { "a😀" }, 2, InputContentType.Standard, "a", 1 },
        { "", 0, 0, new[] { "duck  mc'quack 2" }, 0, InputContentType.Name, "Duck Mc'quack 2", 15 },
        { "", 0, 0, new[] { " duck!?" }, 0, InputContentType.Name, "Duck!?", 6 },
        { "", 0, 0, new[] { "สมชาย", " ", "élan" }, 0, InputContentType.Name, "สมชาย Élan", 10 },
        { "Quack", 0, 0, new[] { " " }, 0, InputContentType.Name, "Quack", 0 },
    };

    [Theory]
    [MemberData(nameof(EditCases))]
    public void EditingFollowsTheKeysAndNeverPassesTheLimit(string text, int caret, int anchor, string[] steps, int limit, InputContentType type, string expected, int expectedCaret)
    {
        m_field.CharacterLimit = limit;
        m_field.ContentType = type;
        m_field.Text = text;
        m_field.ActivateInputField();
        // After activation the caret stands behind the last character, so the case's own caret and
        // anchor have to be set after it.
        m_field.CaretPosition = caret;
        m_field.SelectionAnchorPosition = anchor;
        Run(steps);

        Assert.Equal(expected, m_field.Text);
        Assert.Equal(expectedCaret, m_field.CaretPosition);
        // A limit of 0 means no limit, so the length is compared only in the other cases.
        Assert.True(limit == 0 || m_field.Text.Length <= limit);
        Assert.Equal(expected, m_view.Text);
    }

    [Fact]
    public void APressFocusesTheFieldAtTheNearestCaretPlaceAndADragSelects()
    {
        m_field.Text = "hello";
        // Caret places lie 10 apart, and 27 is nearer to 30 than to 20, so the caret lands at 3.
        m_fixture.Click(At(27));
        Assert.True(m_field.IsFocused);
        Assert.Equal(3, m_field.CaretPosition);
        Run("X");
        Assert.Equal("helXlo", m_field.Text);

        // 11 is nearest to place 1 and 41 to place 4; characters 1 up to 4 of "helXlo" are "elX".
        m_fixture.Drag(At(11), At(41));
        Assert.True(m_field.IsFocused);
        Assert.Equal("elX", m_field.SelectedText);
    }

    /// <summary>
    /// A word starts at the beginning or after a space, and only its first letter is raised, so
    /// "o'brien-smith" keeps its small b and s. Leading and doubled spaces are dropped, but a
    /// single trailing one stays: "  two  spaces " gives "Two Spaces ".
    /// </summary>
    public static TheoryData<string, string> TypedNames => new()
    {
        // typed → kept
        { "ab/c#1-é.ü?z", "Ab/c#1-é.ü?z" },   // accents and punctuation stay
        { "duck #1", "Duck #1" },              // the numbered name can be typed back
        { "zoë", "Zoë" },
        { "o'brien-smith", "O'brien-smith" },
        { "łoś żółw", "Łoś Żółw" },            // Polish
        { "ışık çiçek", "Işık Çiçek" },        // Turkish dotless i
        { "vịt đẹp", "Vịt Đẹp" },              // Vietnamese stacked marks
        { "ζωή", "Ζωή" },                      // Greek
        { "утка качка", "Утка Качка" },        // Russian, Ukrainian
        { "بطّة", "بطّة" },                    // Arabic with a shadda
        { "เป็ดน้อย", "เป็ดน้อย" },            // Thai vowels and tone marks
        { "小鸭子", "小鸭子" },
        { "アヒルー", "アヒルー" },             // the long-vowel mark is a letter
        { "오리", "오리" },
        { "ngā pārera", "Ngā Pārera" },        // Maori macrons
        { "£5 duck", "£5 Duck" },
        { "a\u0301", "Á" },                  // a mark joins the letter before...
        { "\u0301a", "A" },                  // ...and never starts the name
        { "quack😀", "Quack" },                // pictographs have no glyphs in the faces
        { "  two  spaces ", "Two Spaces " },   // no leading or doubled spaces
    };

    [Theory]
    [MemberData(nameof(TypedNames))]
    public void ANameKeepsEveryLetterMarkDigitAndPunctuationAndCapitalisesWords(string typed, string expected)
    {
        m_field.ContentType = InputContentType.Name;
        m_field.ActivateInputField();
        Run(System.Text.RegularExpressions.Regex.Unescape(typed));
        // Form C on both sides makes a letter followed by a combining mark equal to its composed
        // form: A with U+0301 matches "Á".
        Assert.Equal(System.Text.RegularExpressions.Regex.Unescape(expected).Normalize(System.Text.NormalizationForm.FormC), m_field.Text.Normalize(System.Text.NormalizationForm.FormC));
    }

    [Fact]
    public void TheBackKeyCancelsTheEditRestoresTheTextAndGoesNoFurther()
    {
        var cancelled = new List<string>();
        m_field.OnEditCancelled.AddListener(cancelled.Add);
        m_field.Text = "Bill";
        // Setting the text raised "changed Bill" at once; clearing leaves only what the edit
        // raises.
        m_lines.Clear();
        m_field.ActivateInputField();
        Run("y");
        m_fixture.Input.PressBack();
        // Starts true so that the false below proves that the watcher ran and found the press
        // already taken in that frame. This needs the watcher to update after the field.
        bool seen = true;
        var late = new SceneObject("late").AddComponent<BackWatcher>();
        late.Seen = () => seen = m_fixture.Input.BackPressed;
        m_fixture.Step();

        Assert.False(m_field.IsFocused);
        Assert.Equal("Bill", m_field.Text);
        Assert.Equal(new[] { "Bill" }, cancelled);
        Assert.Equal(new[] { "changed Billy", "changed Bill" }, m_lines); // no end of edit
        Assert.False(seen);

        // With no edit in progress the back key passes on.
        m_fixture.Input.PressBack();
        m_fixture.Step();
        Assert.True(seen);
    }

    private sealed class BackWatcher : Component
    {
        public Action? Seen { get; set; }

        protected internal override void OnUpdate() => Seen?.Invoke();
    }

    [Fact]
    public void EnterEndsTheEditOnceWithTheTextAndValueChangesComeOnceAFrame()
    {
        m_field.ActivateInputField();
        // Two characters in one frame give a single "changed ab", and "c" a frame later gives its
        // own line. Enter drops the focus, so "d" adds nothing.
        Run("ab", "c", "#enter", "d");

        Assert.False(m_field.IsFocused);
        Assert.Equal(new[] { "changed ab", "changed abc", "end abc" }, m_lines);
    }

    [Fact]
    public void APressElsewhereEndsTheEditAndTypingWithoutFocusIsIgnored()
    {
        m_field.ActivateInputField();
        Run("duck");
        m_fixture.Click(At(400));
        // If the field still listened, the backspace would undo the x and the text would be "duck"
        // all the same; the event list is what would show the two changes.
        Run("x", "#bs");

        Assert.Equal("duck", m_field.Text);
        Assert.Equal(new[] { "changed duck", "end duck" }, m_lines);
    }

    [Fact]
    public void DeactivatingTheObjectFromTheEndEditHandlerEndsTheEditOnlyOnce()
    {
        // As the rename popup does: its end-edit handler hides the field.
        m_field.OnEndEdit.AddListener(_ => m_field.SceneObject.SetActive(false));
        // Switching the object off ends an edit by itself, so the handler does so while Enter is
        // still ending this one. A single "end Bill" shows that the nested call raises no second
        // event.
        m_field.ActivateInputField();
        Run("Bill", "#enter");
        Assert.Equal(new[] { "changed Bill", "end Bill" }, m_lines);

        m_field.SceneObject.SetActive(true);
        m_field.ActivateInputField();
        Run("y");
        // The edit ends inside SetActive, so the event is there without another frame.
        m_field.SceneObject.SetActive(false); // closing the popup mid-edit keeps the name
        Assert.Equal(new[] { "changed Bill", "end Bill", "changed Billy", "end Billy" }, m_lines);
    }

    [Fact]
    public void FocusingAnotherFieldEndsTheFirstOnesEdit()
    {
        var other = m_fixture.Add<Image>("other", size: new Vector2(300, 50), position: new Vector2(0, 200)).SceneObject.AddComponent<InputField>();
        m_field.ActivateInputField();
        // The focus moves inside this call: the first field raises its end event before any frame
        // passes, even though nothing was typed.
        other.ActivateInputField();
        Assert.False(m_field.IsFocused);
        Assert.True(other.IsFocused);
        Assert.Equal(new[] { "end " }, m_lines);
    }

    [Fact]
    public void TextSetByCodeKeepsToTheLimitWithoutLineBreaksAndALowerLimitShortensIt()
    {
        m_field.CharacterLimit = 6;
        // The line break goes before the cut and uses up none of the 6 places. Cutting first would
        // leave "SirQu".
        m_field.Text = "Sir\nQuackalot";
        Assert.Equal("SirQua", m_field.Text);
        m_field.CharacterLimit = 3;
        Assert.Equal("Sir", m_field.Text);
        m_field.SetTextWithoutNotify("Bo");
        Assert.Equal(new[] { "changed SirQua", "changed Sir" }, m_lines);
        Assert.False(m_field.IsFocused);
    }

    [Fact]
    public void AFieldThatIsNotInteractableTakesNoFocusAndLosesItWhenSwitchedOff()
    {
        m_field.Interactable = false;
        m_fixture.Click(At(10));
        Assert.False(m_field.IsFocused);

        m_field.Interactable = true;
        m_field.ActivateInputField();
        m_field.Interactable = false;
        // The field gives up its focus by the end of this frame. The single end event shows that
        // the refused click began no edit.
        m_fixture.Step();
        Assert.False(m_field.IsFocused);
        Assert.Equal(new[] { "end " }, m_lines);
    }

    [Fact]
    public void ThePlaceholderShowsOnlyWhileTheTextIsEmpty()
    {
        var placeholder = m_fixture.Add<Image>("placeholder", m_field.SceneObject);
        m_field.Placeholder = placeholder;
        Assert.True(placeholder.Enabled);
        m_field.Text = "a";
        Assert.False(placeholder.Enabled);
    }

    [Fact]
    public void TheViewDrawsOneQuadPerGlyphInsideItsRectangleAndScrollsToKeepTheCaretInView()
    {
        m_field.Text = "abc";
        m_fixture.Step();
        var vertices = m_view.WorkerMesh.Vertices;
        // Three glyphs of four corners make 12. Positions count from the centre of the 300-wide
        // view, so its left edge is -150, and corner 2 lies a glyph's width of 8 further on, not
        // its advance of 10.
        Assert.Equal(12, vertices.Length);
        Assert.Equal(-150f, vertices[0].Position.X);
        Assert.Equal(-142f, vertices[2].Position.X);

        m_field.ActivateInputField();
        Run(new string('x', 37)); // 40 glyphs, 400 units, in a 300-unit field: the caret sits at the right edge
        // A caret at 400 fits a 300-wide view only if the text moves left by 100. That takes 10
        // glyphs out of the rectangle, and they get no quads.
        Assert.Equal(100f, m_view.ScrollOffset);
        Assert.Equal(30 * 4, m_view.WorkerMesh.Vertices.Length);
        Run("#home");
        Assert.Equal(0f, m_view.ScrollOffset);
    }

    [Fact]
    public void TheCaretBlinksWhileFocusedAndTheSelectionIsDrawnInsteadOfIt()
    {
        m_field.CaretBlinkRate = 1f;
        m_field.Text = "abc";
        m_field.ActivateInputField();
        m_fixture.Step();
        // The test adds no caret itself but finds one beneath the view. Its quad starts at -150 +
        // 3 * 10 = -120, just after the c.
        var caret = m_view.SceneObject.GetComponentInChildren<InputFieldCaret>()!;
        Assert.True(m_field.CaretVisible);
        Assert.Equal(4, caret.WorkerMesh.Vertices.Length);
        Assert.Equal(-120f, caret.WorkerMesh.Vertices[0].Position.X);

        // At a rate of 1 the caret is in its hidden phase after a further 0.6 seconds. The mesh is
        // checked one frame later than the flag.
        m_fixture.Step(0.3f);
        m_fixture.Step(0.3f);
        Assert.False(m_field.CaretVisible);
        m_fixture.Step();
        Assert.Empty(caret.WorkerMesh.Vertices.ToArray());

        // The caret moves from place 3 to 1 while the anchor stays at 3, so the quad runs from
        // -150 + 10 to -150 + 30.
        Run("#sleft", "#sleft");
        Assert.Equal(-140f, caret.WorkerMesh.Vertices[0].Position.X);
        Assert.Equal(-120f, caret.WorkerMesh.Vertices[2].Position.X);
    }

    [Fact]
    public void NonLatinTextFindsItsGlyphsInTheShippedFonts()
    {
        m_view.Font = ShippedFonts.Default;
        m_view.FontSize = 20;
        // Glyphs outside the rectangle are not drawn, so a view too narrow for the line would
        // lower the count below.
        m_view.RectTransform.SizeDelta = new Vector2(1000, 50);
        m_field.Text = "Ñandú สวัสดี مرحبا 你好 안녕";
        m_fixture.Step();
        int drawn = m_view.WorkerMesh.Vertices.Length / 4;
        Assert.True(drawn >= 15, $"only {drawn} glyphs drawn");
    }
}
