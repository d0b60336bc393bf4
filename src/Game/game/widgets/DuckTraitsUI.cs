using System.Numerics;
using Engine;
using Tav.Art;

namespace Tav;

/// <summary>
/// A duck's three parts, one row each in the order head, wing, body: the part's picture on a plate
/// framed in the rarity's colour and the rarity's name. With <see cref="AnimateOpen"/> the rows open one
/// after another (each growing from nothing along <see cref="OpenCurve"/> over <see cref="OpenTime"/>
/// seconds, with a pop), a mutated part's row shows its badge as it opens, and an optional button
/// appears once every row is open. Without it, rows show at once and badges stay hidden.
/// </summary>
public sealed partial class DuckTraitsUI : Component
{
    /// <summary>Row order: the rows run head, wing, body, which is not the part types' own order.</summary>
    public const int HeadRow = 0;
    public const int WingRow = 1;
    public const int BodyRow = 2;
    public const int RowCount = 3;

    public const string DefaultTraitPopSFX = "event:/UI/Traits/TraitPop";

    internal bool m_animateOpen;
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

    /// <summary>The widget's named parts, set when it is built.</summary>
    public ViewParts Parts { get; private set; } = null!;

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

    /// <summary>The row opening now (every row is open once it reaches <see cref="RowCount"/>).</summary>
    public int OpeningRow => m_index;

    /// <summary>How many pops the opening has played so far.</summary>
    public int PopsPlayed => m_sfxIndex + 1;

    /// <summary>The duck last shown.</summary>
    public DuckV2? Duck => m_duck;

    /// <summary>Every rarity name shows in <paramref name="colour"/> instead of its rarity's colour.</summary>
    public void ForceTextColour(Color colour)
    {
        m_forceTextColour = true;
        m_forcedColour = colour.ToColor32();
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
            foreach (var row in Parts.Rows)
            {
                row.Rarity.SceneObject.SetActive(false);
                row.Frame.RectTransform.LocalScale = new Vector3(1f, 0f, 1f);
            }
            m_isAnimating = true;
        }
        foreach (var row in Parts.Rows)
        {
            row.Mutation.SetActive(false);
        }
        m_parentButton?.SetActive(false);
    }

    /// <summary>Row <paramref name="index"/> names <paramref name="rarity"/> and takes its colour.</summary>
    public void PopulateSection(int index, DuckRarity rarity)
    {
        var colour = RarityColour(rarity);
        if (index < 0 || index >= Parts.Rows.Length)
        {
            return;
        }
        var row = Parts.Rows[index];
        row.Rarity.Key = "general.duck_rarity_" + rarity.ToString().ToLowerInvariant();
        var label = row.Rarity.TextComponent;
        if (label != null)
        {
            label.Color = (m_forceTextColour ? m_forcedColour : colour.ToColor32()).ToColor();
        }
        row.Rarity.Localise();
        row.Frame.Color = colour;
    }

    /// <summary>Badges row <paramref name="index"/> when it holds the duck's mutated part.</summary>
    public void ShowMutaton(int index)
    {
        var dna = m_duck?.DNA;
        if (dna != null && dna.HasMutated && RowOf(dna.Mutation) == index && index >= 0 && index < Parts.Rows.Length)
        {
            Parts.Rows[index].Mutation.SetActive(true);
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
        var rows = Parts.Rows;
        if (m_index < rows.Length)
        {
            rows[m_index].Frame.RectTransform.LocalScale = new Vector3(1f, m_curveTime, 1f);
        }
        if (m_time >= openTime)
        {
            if (m_index < rows.Length)
            {
                rows[m_index].Frame.RectTransform.LocalScale = Vector3.One;
                rows[m_index].Frame.SceneObject.SetActive(true);
                rows[m_index].Rarity.SceneObject.SetActive(true);
            }
            if (m_showMutation)
            {
                ShowMutaton(m_index);
            }
            m_time = 0f;
            m_index++;
            if (m_index >= rows.Length)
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
        if (row < Parts.Rows.Length)
        {
            var icon = Parts.Rows[row].Icon;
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
}
