/*
 * Collects sprites into rows first and paints them afterwards, because the sheet's height depends
 * on how many rows AddWrapped produced. Each part type and each egg set starts on a new row, while
 * the necks share one run. A clear bar colour marks a tile that gets no rarity bar.
 */
using Engine;

namespace Tav.Art;

/// <summary>
/// One picture of every part, neck and egg: a row block per pool in pool order, each tile with a
/// bar in its rarity's colour, then the tall necks and the egg sets.
/// </summary>
public static class ContactSheet
{
    private const int TileWidth = 152;
    private const int TileHeight = 140;
    private const int Columns = 12;
    private const int Gap = 16;

    public static Image Draw(ColonyContent content)
    {
        var rows = new List<List<(Sprite Sprite, Color Bar)>>();
        foreach (var type in Enum.GetValues<PartType>())
        {
            var row = new List<(Sprite, Color)>();
            foreach (var trait in content.PoolFor(type).Traits)
            {
                row.Add((trait.GetSprite!, content.Parameters.ColorForRarity(trait.Rarity)));
            }
            AddWrapped(rows, row);
        }
        // A head found in the pool precedes its neck segments and alone carries the bar; without
        // one, the segments still appear.
        var necks = new List<(Sprite, Color)>();
        foreach (var neck in content.TallNecks)
        {
            var head = content.HeadPool.GetTrait(neck.HeadId);
            if (head?.GetSprite != null)
            {
                necks.Add((head.GetSprite, content.Parameters.ColorForRarity(head.Rarity)));
            }
            foreach (var segment in neck.Sprites)
            {
                necks.Add((segment, Color.Clear));
            }
        }
        AddWrapped(rows, necks);
        foreach (var set in content.EggSets.Values)
        {
            var row = new List<(Sprite, Color)>(set.TapSprites.Select(s => (s, Color.Clear)));
            // Shell pieces a set lacks are skipped, leaving no empty tile.
            foreach (var s in new[] { set.EggCrackedTop, set.EggCrackedBottom, set.EggShardsLeft, set.EggShardsRight })
            {
                if (s != null)
                {
                    row.Add((s, Color.Clear));
                }
            }
            AddWrapped(rows, row);
        }

        var sheet = new Image(Columns * TileWidth, rows.Count * TileHeight);
        sheet.Fill(new Color32(226, 230, 236));
        for (int r = 0; r < rows.Count; r++)
        {
            for (int c = 0; c < rows[r].Count; c++)
            {
                var (sprite, bar) = rows[r][c];
                int x = c * TileWidth, y = r * TileHeight;
                var image = sprite.Texture.Image!;
                // Centres the image above the 8 pixels kept for the bar: a 144 by 128 image sits 4
                // across and 2 down in its tile.
                sheet.Blit(image, x + ((TileWidth - image.Width) / 2), y + ((TileHeight - 8 - image.Height) / 2));
                if (bar.A > 0f)
                {
                    sheet.FillRect(x + Gap, y + TileHeight - 8, TileWidth - (2 * Gap), 5, bar.ToColor32());
                }
            }
        }
        return sheet;
    }

    /// <summary>
    /// Cuts the list into rows of at most 12, so 30 items give 12, 12 and 6; an empty list adds no
    /// row.
    /// </summary>
    private static void AddWrapped(List<List<(Sprite, Color)>> rows, List<(Sprite, Color)> items)
    {
        for (int i = 0; i < items.Count; i += Columns)
        {
            rows.Add(items.GetRange(i, Math.Min(Columns, items.Count - i)));
        }
    }
}
