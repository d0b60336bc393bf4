using System.Numerics;
using Corvel.Localisation.UI;
using Engine;
using Engine.UI;
using Tav.Art;

namespace Tav;

/// <summary>
/// A duck's three parts, one row each in the order head, wing, body: the part's picture on a plate
/// framed in the rarity's colour and the rarity's name. With <see cref="AnimateOpen"/> the rows open one
/// after another (each growing from nothing along <see cref="OpenCurve"/> over <see cref="OpenTime"/>
/// seconds, with a pop), a mutated part's row shows its badge as it opens, and an optional button
/// appears once every row is open. Without it, rows show at once and badges stay hidden.
/// </summary>
public sealed class DuckTraitsUI : Component
{
    /// <summary>Row order: the rows run head, wing, body, which is not the part types' own order.</summary>
    public const int HeadRow = 0;
    public const int WingRow = 1;
    public const int BodyRow = 2;
    public const int RowCount = 3;

    public const string DefaultTraitPopSFX = "event:/UI/Traits/TraitPop";

    internal bool m_animateOpen;
    internal List<Engine.UI.Image> m_parents = new();
    internal List<Engine.UI.Image> m_icons = new();
    internal List<LocaliseSmartText> m_rarityTexts = new();
    internal List<SceneObject> m_mutationBadges = new();
    internal bool m_forceTextColour;
    internal Color32 m_forcedColour = new(255, 255, 255);
    internal float m_openTime = 1f;
    internal float m_time;
    internal float m_curveTime;
    internal int m_index;
    internal bool m_isAnimating;
    internal bool m_showMutation;
    internal Curve m_openCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);
    internal bool m_shouldPlaySFX = true;
    internal string m_traitPop = DefaultTraitPopSFX;
    internal DuckV2? m_duck;
    internal int m_sfxIndex = -1;
    internal SceneObject? m_parentButton;
    internal bool m_showButton;

    /// <summary>Whether the rows open one after another when populated.</summary>
    public bool AnimateOpen
    {
        get => m_animateOpen;
        set => m_animateOpen = value;
    }

    /// <summary>Seconds each row takes to open.</summary>
    public float OpenTime
    {
        get => m_openTime;
        set => m_openTime = value > 0f ? value : 1f;
    }

    /// <summary>A row's height (0..1) over its opening, sampled at 0..1 of <see cref="OpenTime"/>.</summary>
    public Curve OpenCurve
    {
        get => m_openCurve;
        set => m_openCurve = value ?? Curve.Line(0f, 0f, 1f, 1f);
    }

    /// <summary>Whether a pop plays as each row starts opening.</summary>
    public bool ShouldPlaySFX
    {
        get => m_shouldPlaySFX;
        set => m_shouldPlaySFX = value;
    }

    /// <summary>The sound played as each row starts opening.</summary>
    public string TraitPopSFX
    {
        get => m_traitPop;
        set => m_traitPop = value ?? string.Empty;
    }

    /// <summary>An object shown once every row has opened, when populated with its button asked for (may be none).</summary>
    public SceneObject? ParentButton
    {
        get => m_parentButton;
        set => m_parentButton = value;
    }

    /// <summary>Whether the rows are opening.</summary>
    public bool IsAnimating => m_isAnimating;

    /// <summary>The duck last shown.</summary>
    public DuckV2? Duck => m_duck;

    /// <summary>Every rarity name shows in <paramref name="colour"/> instead of its rarity's colour.</summary>
    public void ForceTextColour(Color colour)
    {
        m_forceTextColour = true;
        m_forcedColour = colour.ToColor32();
    }

    /// <summary>
    /// The widget's rows filling <paramref name="rect"/> from the top, each a third of it; the rarity
    /// names are <paramref name="fontSize"/> tall. Nothing shows until populated.
    /// </summary>
    public static DuckTraitsUI Build(RectTransform rect, bool animateOpen = false, int fontSize = 40)
    {
        var obj = rect.SceneObject;
        bool wasActive = obj.ActiveSelf;
        obj.SetActive(false);
        var traits = obj.AddComponent<DuckTraitsUI>();
        traits.m_animateOpen = animateOpen;
        for (int i = 0; i < RowCount; i++)
        {
            float top = 1f - (i / (float)RowCount);
            float bottom = 1f - ((i + 1) / (float)RowCount);
            var row = ViewKit.Area(obj, "Row" + i, new Vector2(0f, bottom), new Vector2(1f, top));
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
            traits.m_parents.Add(frame);
            traits.m_icons.Add(icon);
            traits.m_rarityTexts.Add(text);
            traits.m_mutationBadges.Add(badge.SceneObject);
        }
        obj.SetActive(wasActive);
        return traits;
    }

    /// <summary>
    /// Shows the duck's parts. With the opening animation, <paramref name="showMutation"/> badges a
    /// mutated part as its row opens and <paramref name="showButton"/> shows the button at the end.
    /// </summary>
    public void Populate(DuckV2? duck, bool showMutation, bool showButton)
    {
        m_duck = duck;
        m_showMutation = showMutation;
        m_showButton = showButton;
        var dna = duck?.DNA;
        SetIcon(HeadRow, dna?.HeadTrait);
        SetIcon(WingRow, dna?.WingTrait);
        SetIcon(BodyRow, dna?.BodyTrait);

        PopulateSection(HeadRow, dna?.HeadTrait?.Rarity ?? DuckRarity.Common);
        PopulateSection(WingRow, dna?.WingTrait?.Rarity ?? DuckRarity.Common);
        PopulateSection(BodyRow, dna?.BodyTrait?.Rarity ?? DuckRarity.Common);

        if (m_animateOpen)
        {
            m_index = 0;
            m_sfxIndex = -1;
            m_time = 0f;
            foreach (var text in m_rarityTexts)
            {
                text?.SceneObject.SetActive(false);
            }
            foreach (var parent in m_parents)
            {
                if (parent != null)
                {
                    parent.RectTransform.LocalScale = new Vector3(1f, 0f, 1f);
                }
            }
            m_isAnimating = true;
        }
        foreach (var badge in m_mutationBadges)
        {
            badge?.SetActive(false);
        }
        m_parentButton?.SetActive(false);
    }

    /// <summary>Row <paramref name="index"/> names <paramref name="rarity"/> and takes its colour.</summary>
    public void PopulateSection(int index, DuckRarity rarity)
    {
        var colour = RarityColour(rarity);
        if (index >= 0 && index < m_rarityTexts.Count && m_rarityTexts[index] != null)
        {
            var text = m_rarityTexts[index];
            text.Key = "general.duck_rarity_" + rarity.ToString().ToLowerInvariant();
            var label = text.TextComponent;
            if (label != null)
            {
                label.Color = (m_forceTextColour ? m_forcedColour : colour.ToColor32()).ToColor();
            }
            text.Localise();
        }
        if (index >= 0 && index < m_parents.Count && m_parents[index] != null)
        {
            m_parents[index].Color = colour;
        }
    }

    /// <summary>Badges row <paramref name="index"/> when it holds the duck's mutated part.</summary>
    public void ShowMutaton(int index)
    {
        var dna = m_duck?.DNA;
        if (dna != null && dna.HasMutated && RowOf(dna.Mutation) == index && index >= 0 && index < m_mutationBadges.Count)
        {
            m_mutationBadges[index]?.SetActive(true);
        }
    }

    /// <summary>The row showing a part type: head 0, wing 1, body 2.</summary>
    public static int RowOf(PartType type) => type switch
    {
        PartType.Head => HeadRow,
        PartType.Wing => WingRow,
        PartType.Body => BodyRow,
        _ => -1,
    };

    protected override void OnUpdate()
    {
        if (!m_isAnimating)
        {
            return;
        }
        if (m_shouldPlaySFX && m_sfxIndex < m_index)
        {
            m_sfxIndex++;
            if (m_traitPop.Length > 0)
            {
                ColonySounds.PlayOneShot(m_traitPop, Vector3.Zero);
            }
        }
        m_time += GameTime.DeltaTime;
        float openTime = m_openTime > 0f ? m_openTime : 1f;
        m_curveTime = m_openCurve.Evaluate(Math.Min(m_time / openTime, 1f));
        if (m_index < m_parents.Count && m_parents[m_index] != null)
        {
            m_parents[m_index].RectTransform.LocalScale = new Vector3(1f, m_curveTime, 1f);
        }
        if (m_time >= openTime)
        {
            if (m_index < m_parents.Count && m_parents[m_index] != null)
            {
                m_parents[m_index].RectTransform.LocalScale = Vector3.One;
                m_parents[m_index].SceneObject.SetActive(true);
            }
            if (m_index < m_rarityTexts.Count)
            {
                m_rarityTexts[m_index]?.SceneObject.SetActive(true);
            }
            if (m_showMutation)
            {
                ShowMutaton(m_index);
            }
            m_time = 0f;
            m_index++;
            if (m_index >= m_parents.Count)
            {
                if (m_showButton)
                {
                    m_parentButton?.SetActive(true);
                }
                m_isAnimating = false;
            }
        }
    }

    private void SetIcon(int row, VisualTrait? trait)
    {
        if (row < m_icons.Count && m_icons[row] != null)
        {
            var icon = m_icons[row];
            icon.Sprite = trait?.GetSprite;
            icon.Enabled = icon.Sprite != null;
        }
    }

    private static Color RarityColour(DuckRarity rarity)
    {
        var parameters = GameContext.Instance?.ToyManager?.Parameters;
        if (parameters != null && (int)rarity < parameters.RarityColors.Count)
        {
            return parameters.ColorForRarity(rarity);
        }
        return Color.White;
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
