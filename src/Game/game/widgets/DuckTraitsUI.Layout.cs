using System.Numerics;
using Corvel.Localisation.UI;
using Engine;
using Engine.UI;
using Tav.Art;

namespace Tav;

public sealed partial class DuckTraitsUI
{
    /// <summary>One row: the frame in the rarity's colour (it grows as the row opens), the part's picture, the rarity's name and the mutation badge.</summary>
    public sealed record TraitRow(Engine.UI.Image Frame, Engine.UI.Image Icon, LocaliseSmartText Rarity, SceneObject Mutation);

    /// <summary>The widget's named parts: its rows, head, wing, body.</summary>
    public sealed record ViewParts(TraitRow[] Rows);

    /// <summary>
    /// The widget's rows filling <paramref name="rect"/> from the top, each a third of it; the rarity
    /// names are <paramref name="fontSize"/> tall. Nothing shows until populated.
    /// </summary>
    public static DuckTraitsUI Build(RectTransform rect, bool animateOpen = false, int fontSize = 40)
    {
        var obj = rect.SceneObject;
        return obj.AddComponentAsleep<DuckTraitsUI>(traits =>
        {
            traits.AnimateOpen = animateOpen;
            traits.Parts = Lay(obj, fontSize);
        });
    }

    private static ViewParts Lay(SceneObject obj, int fontSize)
    {
        var cells = ViewRows.Column(obj, "Rows", Vector2.Zero, Vector2.One, 0f, "Row0", "Row1", "Row2");
        var rows = new TraitRow[RowCount];
        for (int i = 0; i < RowCount; i++)
        {
            var row = cells[i];
            // A small gap between rows.
            var background = ViewKit.Area(row.SceneObject, "Background", new Vector2(0f, 0.06f), new Vector2(1f, 0.94f));
            var frame = ViewKit.Panel(background, Color.White);
            var plate = ViewKit.Area(background.SceneObject, "Plate", new Vector2(0.015f, 0.08f), new Vector2(0.985f, 0.92f));
            ViewKit.Panel(plate, Palette.TraitPlate);
            var iconRect = ViewKit.Area(background.SceneObject, "Icon", new Vector2(0.03f, 0.1f), new Vector2(0.3f, 0.9f));
            var icon = iconRect.SceneObject.AddComponent<Engine.UI.Image>();
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            icon.Enabled = false;
            var text = ViewKit.Localised(ViewKit.Area(background.SceneObject, "Rarity", new Vector2(0.32f, 0f), new Vector2(0.86f, 1f)), string.Empty, fontSize, Palette.Text, TextAnchor.MiddleLeft);
            var badge = ViewKit.Area(background.SceneObject, "Mutation", new Vector2(0.87f, 0.15f), new Vector2(0.98f, 0.85f));
            var badgeImage = badge.SceneObject.AddComponent<Engine.UI.Image>();
            badgeImage.Sprite = BadgeSprite();
            badgeImage.PreserveAspect = true;
            badgeImage.RaycastTarget = false;
            badge.SceneObject.SetActive(false);
            rows[i] = new TraitRow(frame, icon, text, badge.SceneObject);
        }
        return new ViewParts(rows);
    }

    private static Sprite? s_badge;

    private static Sprite BadgeSprite()
    {
        if (s_badge != null)
        {
            return s_badge;
        }
        var c = new ArtCanvas(64, 64);
        var gold = Palette.Mutation;
        c.Fill(Shapes.Star(32f, 32f, 30f, 14f, 5), gold);
        c.Frame(Shapes.Darken(gold, 0.5f), 2f, null, 0f);
        s_badge = Sprite.FromImage("ui_mutation_badge", c.Image, TraitArt.PixelsPerUnit);
        return s_badge;
    }
}
