using System.Collections;
using System.Globalization;
using System.Numerics;
using Corvel.Localisation;
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Tav;

public sealed partial class DuckRevealScreen
{
    internal SceneObject? m_parentsPanel;
    internal DuckV2? m_duckMother;
    internal DuckV2? m_duckFather;
    internal SmartText? m_duckName2;
    internal SmartText? m_duckNameMother;
    internal SmartText? m_duckNameFather;
    internal float m_openSpeed = 0.5f;
    internal Vector2 m_spotlightClosed = new(620f, 620f);
    internal Vector2 m_spotlightOpen = new(1000f, 1000f);
    internal RectTransform? m_spotlight;
    private DuckV2? m_duckInFamilyTree;
    private float m_time;
    private bool m_isOpening;

    /// <summary>The duck at the centre of the family tree.</summary>
    public DuckV2? DuckInFamilyTree => m_duckInFamilyTree;

    public bool IsOpening => m_isOpening;

    public void OpenParentPopup()
    {
        if (!m_isOpening)
        {
            StartRoutine(OpenParents());
        }
    }

    public void CloseParentPopup()
    {
        if (!m_isOpening)
        {
            StartRoutine(CloseParents());
        }
    }

    /// <summary>The family tree's own close control: the panel goes and the spotlight closes on the hatched duck.</summary>
    public void CloseFamilyTree()
    {
        if (m_isOpening)
        {
            return;
        }
        m_parentsPanel?.SetActive(false);
        CloseParentPopup();
    }

    private IEnumerator OpenParents()
    {
        m_isOpening = true;
        m_closeButton?.SetActive(false);
        m_shareButton?.SetActive(false);
        yield return AnimateSpotlight(m_spotlightClosed, m_spotlightOpen);
        TryOpenParent(m_duck);
        m_isOpening = false;
        m_closeButton?.SetActive(true);
        m_shareButton?.SetActive(true);
        SetSpotlight(m_spotlightClosed);
    }

    private IEnumerator CloseParents()
    {
        if (m_duckReference?.DNA != null)
        {
            ShowGenome(m_duck, m_duckPicture, m_duckReference.DNA);
        }
        m_isOpening = true;
        yield return AnimateSpotlight(m_spotlightOpen, m_spotlightClosed);
        SetSpotlight(m_spotlightClosed);
        m_isOpening = false;
    }

    private IEnumerator AnimateSpotlight(Vector2 from, Vector2 to)
    {
        m_time = 0f;
        while (m_time < m_openSpeed)
        {
            m_time += GameTime.DeltaTime;
            SetSpotlight(Vector2.Lerp(from, to, Math.Clamp(m_time / m_openSpeed, 0f, 1f)));
            yield return null;
        }
    }

    private void SetSpotlight(Vector2 size)
    {
        if (m_spotlight != null)
        {
            m_spotlight.SizeDelta = size;
        }
    }

    /// <summary>Puts <paramref name="duck"/> at the centre of the tree with the parents its genome remembers.</summary>
    public void TryOpenParent(DuckV2? duck)
    {
        var dna = duck?.DNA;
        if (duck == null || dna == null)
        {
            SetName(m_duckNameMother, string.Empty);
            SetName(m_duckNameFather, string.Empty);
            m_duckMother?.SceneObject.SetActive(false);
            m_duckFather?.SceneObject.SetActive(false);
            return;
        }

        bool hasMother = dna.MotherBodyTrait != null;
        bool hasFather = hasMother && dna.FatherBodyTrait != null;
        ShowParent(m_duckMother, m_motherPicture, m_duckNameMother, hasMother, dna.MotherHeadTrait, dna.MotherBodyTrait, dna.MotherWingTrait, dna.MotherIndex);
        ShowParent(m_duckFather, m_fatherPicture, m_duckNameFather, hasFather, dna.FatherHeadTrait, dna.FatherBodyTrait, dna.FatherWingTrait, dna.FatherIndex);

        m_duckInFamilyTree = duck;
        SetName(m_duckName2, NumberedName(dna.DuckIndex));
        ShowGenome(m_duck, m_duckPicture, dna);
        PopulateTraits(duck, showMutation: true, showButton: false, parents: true);
        m_parentsPanel?.SetActive(true);
    }

    public void TryOpenFather() => TryOpenParentOfCentre(father: true);

    public void TryOpenMother() => TryOpenParentOfCentre(father: false);

    // A parent still in the colony, in the meadow or in storage, brings its own parents; a gone one is drawn from the child's memory of it.
    private void TryOpenParentOfCentre(bool father)
    {
        var centre = m_duckInFamilyTree?.DNA;
        if (centre == null)
        {
            return;
        }
        int id = father ? centre.FatherIndex : centre.MotherIndex;
        DuckV2? parent = GameContext.Instance?.ToyManager?.GetDuckById(id, includeStorage: true);
        if (parent?.DNA == null)
        {
            parent = null;
            var display = father ? m_duckFather : m_duckMother;
            var body = father ? centre.FatherBodyTrait : centre.MotherBodyTrait;
            if (display != null && body != null)
            {
                var genome = father
                    ? ParentGenome(centre.FatherHeadTrait, body, centre.FatherWingTrait)
                    : ParentGenome(centre.MotherHeadTrait, body, centre.MotherWingTrait);
                genome.DuckIndex = id;
                ShowGenome(display, father ? m_fatherPicture : m_motherPicture, genome);
                parent = display;
            }
        }
        if (parent != null)
        {
            TryOpenParent(parent);
        }
    }

    private void ShowParent(DuckV2? display, UIDuckImage? picture, SmartText? label, bool exists, VisualTrait? head, VisualTrait? body, VisualTrait? wing, int index)
    {
        display?.SceneObject.SetActive(exists);
        if (!exists)
        {
            SetName(label, string.Empty);
            return;
        }
        ShowGenome(display, picture, ParentGenome(head, body, wing));
        string name;
        if (index < 1)
        {
            name = string.Empty;
        }
        else if (GameContext.Instance?.ToyManager?.GetDuckById(index, includeStorage: true) is { } living)
        {
            name = SmartTextParser.EscapeMarkup(living.DuckName);
        }
        else
        {
            name = NumberedName(index);
        }
        SetName(label, name);
    }

    /// <summary>A genome of only the three parts, as the other fields of a new genome have them.</summary>
    private static DuckDNA ParentGenome(VisualTrait? head, VisualTrait? body, VisualTrait? wing) => new()
    {
        HeadTrait = head,
        BodyTrait = body,
        WingTrait = wing,
        Weight = 1,
        MotherIndex = -1,
        FatherIndex = -1,
        DuckIndex = -1,
    };

    private static string NumberedName(int id) =>
        new LocalisedValue(DuckV2.NumberKey, id.ToString("N0", CultureInfo.InvariantCulture)).ToString();

    private static void SetName(SmartText? label, string name)
    {
        if (label != null)
        {
            label.text = name;
        }
    }
}
