using System.Numerics;
using Engine;
using Engine.UI;
using UIImage = Engine.UI.Image;

namespace Tav.Desktop.Demo;

/// <summary>
/// Canvas labels in the shipped font, one script a row, stacked by a vertical layout group on a pale
/// panel: Latin, Arabic (presentation forms, in display order), Thai, Chinese and Korean. Beneath them a
/// horizontal group shares a row between three coloured cells by their flexible widths (1, 2 and 1).
/// Near the bottom, a label of 20,000 characters, more than one draw's vertices: a first line that runs far
/// past the window's right edge and a short second line whose glyphs come last, in the mesh's last draw.
/// </summary>
public static class TextDemo
{
    public const string SceneName = "TextDemo";

    public static readonly Color Ink = new(0.1f, 0.1f, 0.2f);

    public static readonly Color Paper = new(0.97f, 0.96f, 0.9f);

    /// <summary>The rows, top to bottom.</summary>
    public static readonly (string Script, string Text)[] Rows =
    {
        ("latin", "Ducks 01/45"),
        // "العربية" shaped; a line of Arabic is drawn right to left, so the last form comes first.
        ("arabic", Reverse("\uFE8D\uFEDF\uFECC\uFEAE\uFE91\uFEF4\uFE94")),
        ("thai", "ภาษาไทย"),
        ("chinese", "简体中文"),
        ("korean", "한국어"),
    };

    /// <summary>The long label: 19,900 glyphs on the first line, then 99 on a second.</summary>
    public static readonly string LongText = new string('#', 19_900) + "\n" + new string('#', 99);

    public static void Register() => Scenes.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.3f, 0.45f, 0.35f);

        var root = new SceneObject("Text Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();

        var panel = new SceneObject("Panel");
        var panelRect = panel.AddComponent<RectTransform>();
        panel.SetParent(root);
        panelRect.AnchorMin = Vector2.Zero;
        panelRect.AnchorMax = Vector2.One;
        panelRect.OffsetMin = new Vector2(20, 20);
        panelRect.OffsetMax = new Vector2(-20, -20);
        panel.AddComponent<UIImage>().Color = Paper;
        var column = panel.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(24, 24, 24, 24);
        column.Spacing = 16;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;

        foreach (var (script, text) in Rows)
        {
            var row = new SceneObject("Row " + script);
            row.AddComponent<RectTransform>();
            row.SetParent(panel);
            var label = row.AddComponent<Label>();
            label.FontSize = 64;
            label.FontStyle = FontStyle.Bold;
            label.Color = Ink;
            label.Alignment = script == "arabic" ? TextAnchor.UpperRight : TextAnchor.UpperLeft;
            label.Text = text;
        }

        var cells = new SceneObject("Cells");
        cells.AddComponent<RectTransform>();
        cells.SetParent(panel);
        var size = cells.AddComponent<LayoutElement>();
        size.PreferredHeight = 80;
        size.FlexibleHeight = 0;
        var rowGroup = cells.AddComponent<HorizontalLayoutGroup>();
        rowGroup.Spacing = 10;
        rowGroup.ChildForceExpandWidth = false;
        Cell(cells, "Cell 1", new Color(0.85f, 0.3f, 0.25f), 1);
        Cell(cells, "Cell 2", new Color(0.25f, 0.55f, 0.85f), 2);
        Cell(cells, "Cell 3", new Color(0.3f, 0.7f, 0.35f), 1);

        // Outside the column, so its width (the long first line's) asks the layout for nothing.
        var longLabel = CanvasKit.Label(CanvasKit.Pixels(root, "Long text", new Rect(64, 200, 412, 180)), 64, Ink);
        longLabel.FontStyle = FontStyle.Bold;
        longLabel.Text = LongText;
    }

    private static void Cell(SceneObject parent, string name, Color color, float flexible)
    {
        var cell = new SceneObject(name);
        cell.AddComponent<RectTransform>();
        cell.SetParent(parent);
        cell.AddComponent<UIImage>().Color = color;
        cell.AddComponent<LayoutElement>().FlexibleWidth = flexible;
    }

    private static string Reverse(string text)
    {
        var chars = text.ToCharArray();
        Array.Reverse(chars);
        return new string(chars);
    }
}
