using System.Numerics;
using Corvel.UI;
using Engine;
using Engine.UI;
using Tav.Localisation;

namespace Tav;

public sealed partial class LanguageSelectPopup
{
    public static readonly Vector2 PanelMin = new(0.04f, 0.04f);
    public static readonly Vector2 PanelMax = new(0.96f, 0.96f);

    /// <summary>
    /// The popup's named parts: the current language's name, the area the rows are laid out in, the
    /// maker of one row inside a cell, and the close button.
    /// </summary>
    public sealed record ViewParts(SmartText Current, RectTransform Languages, Func<RectTransform, LanguageListItem> Row, TavButton Close);

    public static void Register() => Scenes.Register(SceneName, Build);

    public static void Build(Scene scene) => Build();

    /// <summary>
    /// The language list's objects: a tall panel with the title, the current language's name, two columns
    /// of rows (a light button with the name and a tick box) and a close button. Its parts are set before it wakes.
    /// </summary>
    public static LanguageSelectPopup Build()
    {
        var rootObject = ViewKit.RootObject(ViewName, ViewKit.PopupSortingOrder);
        rootObject.SetActive(false);
        var popup = rootObject.AddComponent<LanguageSelectPopup>();
        var panel = ViewKit.PopupFrame(popup, PanelMin, PanelMax).SceneObject;

        ViewKit.Localised(ViewKit.Area(panel, "Title", new Vector2(0.05f, 0.93f), new Vector2(0.95f, 0.985f)), "language.title", 60, Palette.Text);
        var current = ViewKit.Text(ViewKit.Area(panel, "Current", new Vector2(0.05f, 0.88f), new Vector2(0.95f, 0.93f)), 44, Palette.CurrentLanguage);
        var list = ViewKit.Area(panel, "Languages", new Vector2(0.03f, 0.11f), new Vector2(0.97f, 0.87f));
        var close = ViewKit.Button(ViewKit.Area(panel, "Close", new Vector2(0.25f, 0.02f), new Vector2(0.75f, 0.09f)), "settings.close", Palette.Button, popup.ClosePopup);

        popup.Parts = new ViewParts(current, list, Row, close);
        rootObject.SetActive(true);
        return popup;
    }

    /// <summary>
    /// The list's grid in <paramref name="area"/>: lines of <see cref="Columns"/> cells top to bottom, sharing the
    /// area's height, by the rows helper; one cell per language, in order, named "Row " and the language.
    /// A short last line keeps its cells as wide as the others.
    /// </summary>
    private static RectTransform[] LanguageCells(RectTransform area, IReadOnlyList<string> languages)
    {
        int lines = Math.Max(1, (languages.Count + Columns - 1) / Columns);
        var lineNames = new string[lines];
        for (int line = 0; line < lines; line++)
        {
            lineNames[line] = "Line " + line;
        }
        var lineCells = ViewRows.Column(area.SceneObject, "Lines", Vector2.Zero, Vector2.One, 0f, lineNames);
        var cells = new RectTransform[languages.Count];
        var names = new string[Columns];
        for (int line = 0; line < lines; line++)
        {
            for (int column = 0; column < Columns; column++)
            {
                int i = (line * Columns) + column;
                names[column] = i < languages.Count ? "Row " + languages[i] : "Empty";
            }
            var row = ViewRows.Row(lineCells[line].SceneObject, "Cells", Vector2.Zero, Vector2.One, 0f, names);
            for (int column = 0; column < Columns && (line * Columns) + column < languages.Count; column++)
            {
                cells[(line * Columns) + column] = row[column];
            }
        }
        return cells;
    }

    /// <summary>A row inside <paramref name="cell"/>: the button, the name label in the shipped face (its own font comes with the language) and the tick.</summary>
    private static LanguageListItem Row(RectTransform cell)
    {
        var obj = cell.SceneObject;
        var inner = ViewKit.Area(obj, "Button", Vector2.Zero, Vector2.One);
        inner.SizeDelta = new Vector2(-16f, -12f);
        var item = inner.SceneObject.AddComponent<LanguageListItem>();
        ViewKit.Button(inner, string.Empty, Palette.LanguageRow, item.OnLanguageSelected);

        var nameRect = ViewKit.Area(inner.SceneObject, "Name", new Vector2(0.05f, 0f), new Vector2(0.78f, 1f));
        var name = nameRect.SceneObject.AddComponent<SmartText>();
        name.font = GameFonts.Find(GameFonts.Default) ?? ShippedFonts.Default;
        name.fontSize = 40;
        ViewKit.TextColour(name, Palette.Text);
        name.alignment = TextAnchor.MiddleLeft;
        name.horizontalOverflow = HorizontalWrapMode.Wrap;
        name.verticalOverflow = VerticalWrapMode.Overflow;
        name.RaycastTarget = false;

        var box = ViewKit.Box(inner.SceneObject, "Box", new Vector2(0.89f, 0.5f), new Vector2(48f, 48f));
        ViewKit.Panel(box, Palette.LanguageBox);
        var tick = ViewKit.Box(box.SceneObject, "Tick", new Vector2(0.5f, 0.5f), new Vector2(32f, 32f));
        ViewKit.Panel(tick, Palette.On);

        item.LanguageName = name;
        item.CheckBox = tick.SceneObject;
        return item;
    }
}
