/*
 * Checks that the buttons of one row draw their captions at a single font size and that each
 * caption stays inside its own box. Build lays a RowCase out under a bare root and hands the
 * buttons to CaptionRow.Share, whose captions the tests then measure. A test loads a language
 * after building, steps a few frames and reads the result from each caption's text generator
 * through DrawnSize and AssertFits. LocalisationManager is shared static state, so both tests
 * reset it before building and again in a finally block.
 */
using System.Numerics;
using Corvel.Localisation;
using Corvel.UI;
using Engine;
using Game.Tests.Localisation;
using Tav;

namespace Game.Tests.Views;

public sealed class CaptionRowTests
{
    /// <summary>
    /// Has no behaviour: it fills the type argument of ViewKit.Root, so a row can be built without
    /// one of the game's screens.
    /// </summary>
    private sealed class Holder : Component
    {
    }

    /// <summary>A row of buttons as a view lays it: each caption's key, the button's size and the caption's own size.</summary>
    public sealed record RowCase(string Name, (string Key, Vector2 Size, int FontSize)[] Buttons)
    {
        /// <summary>
        /// The test runner prints this for the theory's argument, so a failing case reads "reveal"
        /// instead of a dump of the record's members.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The main screen must stay first, because the grow-back test takes s_rows[0]. The reveal row
    /// mixes 44 and 38 on purpose for the check: buttons that ask for different sizes must still
    /// end at one.
    /// </summary>
    private static readonly RowCase[] s_rows =
    {
        new("main screen", new[]
        {
            ("main.button_colony", MainScreen.ButtonSize, MainScreen.ButtonCaptionSize),
            ("main.button_settings", MainScreen.ButtonSize, MainScreen.ButtonCaptionSize),
            ("main.button_collection", MainScreen.ButtonSize, MainScreen.ButtonCaptionSize),
            ("main.button_free_duck", MainScreen.ButtonSize, MainScreen.ButtonCaptionSize),
        }),
        new("reveal", new[]
        {
            (DuckRevealScreen.CloseKey, DuckRevealScreen.WayOnSize, 44),
            (DuckRevealScreen.FamilyTreeKey, DuckRevealScreen.WayOnSize, 38),
            (DuckRevealScreen.ShareKey, DuckRevealScreen.WayOnSize, 44),
        }),
        new("duck header", new[]
        {
            ("duck.info_rename", DuckInfoPopup.RenameSize, DuckInfoPopup.HeaderCaptionSize),
            ("duck.info_close", DuckInfoPopup.CloseSize, DuckInfoPopup.HeaderCaptionSize),
        }),
        new("egg", new[]
        {
            (EggHatchInfoPopup.SkipKey, new Vector2(600f, 140f), 44),
            (EggHatchInfoPopup.HatchKey, new Vector2(600f, 150f), 44),
        }),
    };

    public static TheoryData<string, RowCase> RowsInEveryLanguage()
    {
        var data = new TheoryData<string, RowCase>();
        // Crosses each language with each row, so a new language is covered without touching this
        // test.
        foreach (var language in LocalisationManager.ValidLanguageDetails.Keys)
        {
            foreach (var row in s_rows)
            {
                data.Add(language, row);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(RowsInEveryLanguage))]
    public void ButtonsOfOneRowShowTheirCaptionsAtOneSizeThatFitsEachOfThem(string language, RowCase row)
    {
        using var host = new HeadlessHost();
        host.World.Screen.SetSize(1080, 1920);
        LocalisationManager.Reset();
        try
        {
            var captions = Build(row);
            // Loaded after the row is built, so the captions have to resize in response to a
            // change of language.
            host.LoadLanguage(language);
            Assert.Equal(language, LocalisationManager.Instance.CurrentLanguage);
            host.StepFrames(3);

            var sizes = captions.Select(DrawnSize).ToArray();
            Assert.True(sizes.All(s => s == sizes[0]), $"{language} {row.Name}: {string.Join(", ", captions.Select((c, i) => $"'{c.text}' at {sizes[i]}"))}");
            Assert.All(captions, caption => AssertFits(language, caption));
        }
        finally
        {
            LocalisationManager.Reset();
        }
    }

    [Fact]
    public void TheRowGrowsBackWhenALanguageWithShorterWordsIsChosen()
    {
        using var host = new HeadlessHost();
        host.World.Screen.SetSize(1080, 1920);
        LocalisationManager.Reset();
        try
        {
            var row = s_rows[0];
            var fresh = Build(row);
            host.LoadLanguage("english");
            host.StepFrames(3);
            // The baseline comes from a row that has shown no longer language before, so it can't
            // carry a size left over from German.
            int english = DrawnSize(fresh[0]);
            // Two parents up from a caption, past its button, is the row's root; the first row
            // goes before the second is built.
            EngineObject.Destroy(fresh[0].SceneObject.Parent!.Parent);

            var captions = Build(row);
            Assert.True(host.LoadLanguage("german"));
            host.StepFrames(3);
            int german = DrawnSize(captions[0]);
            host.LoadLanguage("english");
            host.StepFrames(3);

            // Guards the last assertion: if German drew no smaller than English, equal sizes at
            // the end would prove no growing back.
            Assert.True(german < english, $"German at {german}, English at {english}: the fixture shows no shrinking");
            Assert.All(captions, caption => Assert.Equal(english, DrawnSize(caption)));
        }
        finally
        {
            LocalisationManager.Reset();
        }
    }

    private static SmartText[] Build(RowCase row)
    {
        var root = ViewKit.Root<Holder>("Row", ViewKit.ScreenSortingOrder);
        var buttons = new TavButton[row.Buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (key, size, fontSize) = row.Buttons[i];
            // Anchors each button at the middle of its equal share of the width: four buttons
            // stand at 0.125, 0.375, 0.625 and 0.875.
            var rect = ViewKit.Box(root.SceneObject, "Button" + i, new Vector2((i + 0.5f) / buttons.Length, 0.5f), size);
            buttons[i] = ViewKit.Button(rect, key, Palette.Button, null, fontSize);
        }
        return CaptionRow.Share(root.SceneObject, buttons).Captions.ToArray();
    }

    /// <summary>
    /// The generator's size is in pixels, so it is divided back to canvas units and rounded to
    /// compare as a whole number: 66 pixels at 1.5 pixels per unit is size 44.
    /// </summary>
    private static int DrawnSize(SmartText caption) => (int)MathF.Round(caption.cachedSmartTextGenerator.FontSizeUsed / caption.pixelsPerUnit);

    private static void AssertFits(string language, SmartText caption)
    {
        var area = caption.RectTransform.Rect;
        var verts = caption.cachedSmartTextGenerator.Verts;
        // Without this an empty caption would pass, since the loop below would have no vertex to
        // check.
        Assert.True(verts.Length > 0, $"{language}: '{caption.text}' drew nothing");
        for (int i = 0; i < verts.Length; i++)
        {
            var p = verts.Items[i].Position / caption.pixelsPerUnit;
            // A unit's slack: the best fit measures glyph advances, a drawn glyph may reach a unit past its advance.
            Assert.True(p.X >= area.X - 1.5f && p.X <= area.XMax + 1.5f && p.Y >= area.Y - 1.5f && p.Y <= area.YMax + 1.5f, $"{language}: '{caption.text}' reaches {p} outside {area}");
        }
    }
}
