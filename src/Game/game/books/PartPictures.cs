using System.Numerics;
using Corvel.Core.Logging;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>
/// What the two parts lists share: one picture per part of a pool under the container of its rarity,
/// white when the collection holds the part and a dark silhouette when it does not, and the rarity
/// sections (a heading over a container) that only show when they hold parts.
/// </summary>
public static class PartPictures
{
    public static readonly Color ObtainedColor = Palette.Obtained;
    public static readonly Color SilhouetteColor = Palette.Silhouette;

    /// <summary>Room left below a section's pictures.</summary>
    public const float SectionFooter = 50f;

    public static Color ColorFor(bool obtained) => obtained ? ObtainedColor : SilhouetteColor;

    /// <summary>Queues every picture of every container for destruction (at the end of the frame).</summary>
    public static void ClearContainers(RectTransform?[] containers)
    {
        foreach (var container in containers)
        {
            if (container == null)
            {
                continue;
            }
            var children = container.SceneObject.Children;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                EngineObject.Destroy(children[i]);
            }
        }
    }

    /// <summary>Shows or hides the section (the container's parent) of every container.</summary>
    public static void ShowSections(RectTransform?[] containers, bool[]? shown)
    {
        for (int i = 0; i < containers.Length; i++)
        {
            containers[i]?.SceneObject.Parent?.SetActive(shown != null && i < shown.Length && shown[i]);
        }
    }

    /// <summary>
    /// One picture per trait of the pool, in pool order, under the container of its rarity, coloured by
    /// <paramref name="obtained"/>; returns which rarities received a picture. A rarity without a
    /// container is skipped with a warning.
    /// </summary>
    public static bool[] Fill(Func<RectTransform, Engine.UI.Image>? template, RectTransform?[] containers, VisualTraitPool pool, Func<string, bool> obtained)
    {
        var noted = new bool[containers.Length];
        if (template == null)
        {
            Log.Warning(LogID.COLONY, "A parts list has no picture template; no parts are shown.");
            return noted;
        }
        foreach (var trait in pool.Traits)
        {
            int rarity = (int)trait.Rarity;
            if (rarity < 0 || rarity >= containers.Length || containers[rarity] == null)
            {
                Log.Warning(LogID.COLONY, "The parts list has no section for the rarity {0} of part {1}.", trait.Rarity, trait.ID);
                continue;
            }
            noted[rarity] = true;
            var picture = template(containers[rarity]!);
            picture.Sprite = trait.GetSprite;
            picture.Color = ColorFor(obtained(trait.ID));
        }
        return noted;
    }

    /// <summary>Each shown section is as tall as its heading and its pictures together, with a footer; its width is kept.</summary>
    public static void FitSections(RectTransform?[] containers)
    {
        foreach (var container in containers)
        {
            var section = container?.SceneObject.Parent;
            if (container == null || section == null || !section.ActiveSelf || section.ChildCount < 2)
            {
                continue;
            }
            var sectionRect = section.GetComponent<RectTransform>();
            var heading = section.GetChild(0).GetComponent<RectTransform>();
            var pictures = section.GetChild(1).GetComponent<RectTransform>();
            if (sectionRect == null || heading == null || pictures == null)
            {
                continue;
            }
            float height = heading.Rect.Height + pictures.Rect.Height + SectionFooter;
            sectionRect.SizeDelta = new Vector2(sectionRect.SizeDelta.X, height);
        }
    }

    /// <summary>Switches a layout group off and on, so it lays its children out again from their new sizes.</summary>
    public static void Relayout(LayoutGroup? group)
    {
        if (group != null)
        {
            group.Enabled = false;
            group.Enabled = true;
        }
    }
}
