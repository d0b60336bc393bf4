using System.Numerics;
using Corvel.UI;
using Engine;
using Engine.UI;
using Game.Tests.Flow;
using Profile;
using Tav;

namespace Game.Tests.Views;

/// <summary>
/// Dark mode over every view of the game, as the running game builds them: the panel turns dark, the
/// words on it stay readable, and turning dark mode off gives every colour back; a view opened while
/// dark mode is on is dark at once.
/// </summary>
public sealed class DarkModeViewsTests
{
    // Words must read at least this well (the usual contrast for body text) wherever dark mode changes them or what is behind them.
    private const double ReadableContrast = 4.5;

    // A dark panel is at most this bright (relative luminance; the cream panel is about 0.9).
    private const double DarkestLightPanel = 0.12;

    // The main screen is the base every view opens over (it has no panel) and the loading screen has no
    // way in once the game runs; the loading popup shows no panel, the reward popup nothing at all, and
    // the reveal screen is a night scene in both modes: their words are checked all the same.
    private static readonly string[] s_withoutPanel = { LoadingPopup.ViewName, FakeIVIPopup.ViewName, DuckRevealScreen.ViewName };

    [Theory]
    [MemberData(nameof(ClosedViewsTests.Views), MemberType = typeof(ClosedViewsTests))]
    public void EachViewTurnsDarkReadablyAndBackToItsOwnColours(string viewName)
    {
        using var world = new GameViewWorld();
        var settings = SettingsManager.Instance;
        var entry = GameViews.All.Single(v => v.ViewName == viewName);
        var enter = ClosedViewsTests.Enter(world, viewName);
        UIView Open() => OpenView(world, () => world.Flow.Trigger(entry.Triggers[0], enter()), viewName);

        var view = Open();
        var normal = Colours(view);
        var normalLooks = Looks(view);
        if (!s_withoutPanel.Contains(viewName))
        {
            Assert.True(Luminance(Panel(view).Color) > 0.5, viewName + "'s panel is not light in normal mode");
        }

        settings.SetDarkMode(true);
        CheckDark(view, viewName, normalLooks);
        // Buttons keep their colours (a list's rows that are buttons take the rows' shade).
        var recoloured = Buttons(view).Where(b => normal.TryGetValue(b, out var was) && b.Color != was && !Palette.TryDarkFrame(was, out _))
            .Select(b => b.SceneObject.Name).ToList();
        Assert.True(recoloured.Count == 0, viewName + " recolours its buttons in dark mode: " + string.Join(", ", recoloured));

        settings.SetDarkMode(false);
        var back = Colours(view);
        var changed = normal.Where(n => back.TryGetValue(n.Key, out var c) && c != n.Value).Select(n => n.Key.SceneObject.Name).ToList();
        Assert.True(changed.Count == 0, viewName + " does not return to its colours: " + string.Join(", ", changed));

        // Opened again while dark mode is on, the view is dark from its first frame.
        Close(world, viewName);
        settings.SetDarkMode(true);
        CheckDark(Open(), viewName, normalLooks);
        settings.SetDarkMode(false);
    }



    [Fact]
    public void TheMeadowsSceneryDimsInDarkModeWhileItsNestsKeepTheirLook()
    {
        using var world = new GameViewWorld();
        var decor = Sprite(world, "Decor0");
        var nest = Sprite(world, "Nest0");
        var before = (Decor: decor.Color, Nest: nest.Color);

        SettingsManager.Instance.SetDarkMode(true);
        Assert.True(Luminance(decor.Color) < Luminance(before.Decor) / 2, "the scenery keeps its daylight");
        Assert.Equal(before.Nest, nest.Color);

        SettingsManager.Instance.SetDarkMode(false);
        Assert.Equal(before, (decor.Color, nest.Color));
    }

    [Fact]
    public void ColoursNamedByKeyFollowDarkModeThroughThePalettesDarkSet()
    {
        // Other tests set the process's palette aside: this one asks the started game's configuration for it.
        MasterColourList.ResetInstance();
        using var world = new GameViewWorld();
        var palette = MasterColourList.Instance;
        Assert.NotNull(palette);
        var normal = palette.GetColour("text").Colour;

        SettingsManager.Instance.SetDarkMode(true);
        Assert.Equal(palette.OverrideIndexOf(DarkModePalette.DarkSet), palette.ActiveOverrideIndex);
        Assert.True(Contrast(palette.GetColour("text").Colour, palette.GetColour("panel").Colour) >= ReadableContrast);
        Assert.True(Luminance(palette.GetColour("panel").Colour) <= DarkestLightPanel);

        SettingsManager.Instance.SetDarkMode(false);
        Assert.Equal(-1, palette.ActiveOverrideIndex);
        Assert.Equal(normal, palette.GetColour("text").Colour);
    }

    private static SpriteRenderer Sprite(GameViewWorld world, string name)
        => world.Host.World.LoadedScenes.SelectMany(s => s.RootObjects).Where(r => r.Name == "MainArea")
            .Select(r => r.Find(name)?.GetComponent<SpriteRenderer>()).Single(r => r != null)!;

    private static void CheckDark(UIView view, string viewName, Dictionary<string, (Color Text, Color Back)> normalLooks)
    {
        if (!s_withoutPanel.Contains(viewName))
        {
            var panel = Panel(view);
            Assert.True(Luminance(panel.Color) <= DarkestLightPanel, viewName + "'s panel " + panel.SceneObject.Name + " stays light: " + panel.Color);
        }
        var unreadable = new List<string>();
        foreach (var (path, text, back) in TextsOnTheirBackgrounds(view))
        {
            // Words that look as they do in normal mode, on the same background, are not dark mode's doing.
            if (normalLooks.TryGetValue(path, out var was) && was.Text == text && was.Back == back)
            {
                continue;
            }
            double contrast = Contrast(text, back);
            if (contrast < ReadableContrast)
            {
                unreadable.Add(path + " (" + contrast.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + ")");
            }
        }
        Assert.True(unreadable.Count == 0, viewName + " in dark mode has words hard to read: " + string.Join(", ", unreadable));
    }

    private static UIView OpenView(GameViewWorld world, Action open, string viewName)
    {
        // The reward popup closes itself a moment after it is entered: its entry is caught as it happens.
        var flow = world.Flow;
        UIView? entered = null;
        void Entered(UIView? previous, UIView view) => entered = view.ViewDefinition.ViewName == viewName ? view : entered;
        flow.OnViewEnterEvent += Entered;
        open();
        Assert.True(world.Host.StepUntil(() => entered != null && !flow.IsTransitioning, 120), viewName + " never opened");
        flow.OnViewEnterEvent -= Entered;
        return entered!;
    }

    private static void Close(GameViewWorld world, string viewName)
    {
        var flow = world.Flow;
        if (flow.GetTopMostPopup() != null)
        {
            flow.CloseAllPopups(suppressFocusRegained: false);
        }
        else
        {
            flow.Trigger(DuckRevealScreen.MainScreenTrigger, null);
        }
        Assert.True(world.Host.StepUntil(() => flow.CurrentView is MainScreen && !flow.IsTransitioning, 120), viewName + " did not close");
        world.Host.StepFrames(2);
    }

    /// <summary>The view's panel: the largest plain, opaque image it shows.</summary>
    private static Engine.UI.Image Panel(UIView view)
    {
        var panels = Drawn(view).OfType<Engine.UI.Image>().Where(IsPlainBackground).ToList();
        Assert.NotEmpty(panels);
        return panels.MaxBy(p => Area(p.RectTransform))!;
    }

    private static IEnumerable<Graphic> Buttons(UIView view)
        => Drawn(view).Select(g => g.GetComponent<Selectable>()?.TargetGraphic).OfType<Graphic>().Distinct();

    private static Dictionary<Graphic, Color> Colours(UIView view) => Drawn(view).ToDictionary(g => g, g => g.Color);

    private static Dictionary<string, (Color Text, Color Back)> Looks(UIView view)
        => TextsOnTheirBackgrounds(view).GroupBy(t => t.Path).ToDictionary(g => g.Key, g => (g.First().Text, g.First().Back));

    /// <summary>
    /// Each shown label with words, with its colour and the colour of the plain image drawn last behind its
    /// centre (labels over pictures or over the colony itself are left out).
    /// </summary>
    private static List<(string Path, Color Text, Color Back)> TextsOnTheirBackgrounds(UIView view)
    {
        var found = new List<(string, Color, Color)>();
        var drawn = Drawn(view);
        var corners = new Vector3[4];
        for (int i = 0; i < drawn.Count; i++)
        {
            if (!HasWords(drawn[i]))
            {
                continue;
            }
            drawn[i].RectTransform.GetWorldCorners(corners);
            var centre = (corners[0] + corners[2]) / 2f;
            for (int j = i - 1; j >= 0; j--)
            {
                if (drawn[j] is not Engine.UI.Image image || image.Color.A < 0.5f || !Contains(image.RectTransform, centre, corners))
                {
                    continue;
                }
                if (IsPlainBackground(image))
                {
                    found.Add((PathOf(drawn[i].SceneObject), drawn[i].Color, image.Color));
                }
                break;
            }
        }
        return found;
    }

    private static bool HasWords(Graphic graphic) => graphic switch
    {
        SmartText rich => !string.IsNullOrWhiteSpace(rich.text),
        Label label => !string.IsNullOrWhiteSpace(label.Text),
        _ => false,
    };

    private static bool IsPlainBackground(Engine.UI.Image image) => image.Sprite == null && image.Color.A >= 0.9f;

    /// <summary>The view's shown graphics in drawing order.</summary>
    private static List<Graphic> Drawn(UIView view)
    {
        var all = new List<Graphic>();
        var components = new List<Component>();
        void Walk(SceneObject obj)
        {
            if (!obj.ActiveSelf)
            {
                return;
            }
            components.Clear();
            obj.GetComponents(components);
            all.AddRange(components.OfType<Graphic>().Where(g => g.Enabled));
            foreach (var child in obj.Children)
            {
                Walk(child);
            }
        }
        Walk(view.SceneObject);
        return all;
    }

    private static bool Contains(RectTransform rect, Vector3 point, Vector3[] scratch)
    {
        rect.GetWorldCorners(scratch);
        return point.X >= scratch[0].X && point.X <= scratch[2].X && point.Y >= scratch[0].Y && point.Y <= scratch[2].Y;
    }

    private static float Area(RectTransform rect) => rect.Rect.Width * rect.Rect.Height;

    private static string PathOf(SceneObject obj) => obj.Parent == null ? obj.Name : PathOf(obj.Parent) + "/" + obj.Name;

    private static double Luminance(Color c)
    {
        static double Linear(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));
    }

    private static double Contrast(Color a, Color b)
    {
        double la = Luminance(a);
        double lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}
