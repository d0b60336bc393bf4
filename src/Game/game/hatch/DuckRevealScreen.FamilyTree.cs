/*
 * Opens, walks and closes the family tree laid over the revealed duck. Opening and closing run as
 * routines that resize the spotlight, and m_isOpening keeps the two from overlapping.
 * TryOpenParent fills the panel for one duck and records it as the centre. Tapping a parent looks
 * it up from that centre and passes it back to TryOpenParent, so the tree is climbed one
 * generation per tap. Parts.Duck is shared with the reveal view: the tree draws its centre there,
 * and closing restores the hatched duck.
 */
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
    /// <summary>
    /// A duration in seconds, not a rate: a larger value makes the spotlight move more slowly. At
    /// zero the animation loop is skipped, so nothing is divided by it.
    /// </summary>
    internal float m_openSpeed = 0.5f;
    internal Vector2 m_spotlightClosed = SpotlightClosedSize;
    internal Vector2 m_spotlightOpen = SpotlightOpenSize;
    private DuckV2? m_duckInFamilyTree;
    private float m_time;
    /// <summary>
    /// True while the spotlight animates in either direction, closing included. Both routines
    /// advance m_time and set the same spotlight, so a second one must not start meanwhile.
    /// </summary>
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
        // Checked before the panel is hidden, because CloseParentPopup would refuse during an
        // animation and leave the panel gone with no closing routine run.
        if (m_isOpening)
        {
            return;
        }
        Parts.ParentsPanel.SetActive(false);
        CloseParentPopup();
    }

    private IEnumerator OpenParents()
    {
        m_isOpening = true;
        Parts.Close.SceneObject.SetActive(false);
        Parts.Share.SceneObject.SetActive(false);
        yield return AnimateSpotlight(m_spotlightClosed, m_spotlightOpen);
        // The panel appears only after the spotlight has grown. Parts.Duck holds the hatched
        // duck's genome here, so each opening starts from that duck.
        TryOpenParent(Parts.Duck);
        m_isOpening = false;
        Parts.Close.SceneObject.SetActive(true);
        Parts.Share.SceneObject.SetActive(true);
        SetSpotlight(m_spotlightClosed);
    }

    private IEnumerator CloseParents()
    {
        // Climbing the tree may have left an ancestor's genome in Parts.Duck, so the hatched duck
        // is drawn again before the spotlight shrinks.
        if (m_duckReference?.DNA != null)
        {
            ShowGenome(Parts.Duck, Parts.DuckPicture, m_duckReference.DNA);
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
            // The clamp makes the last step land exactly on the target even when a frame
            // overshoots. With the default sizes, 0.25 s of 0.5 s gives a width of 620 + 0.5 × 380
            // = 810.
            SetSpotlight(Vector2.Lerp(from, to, Math.Clamp(m_time / m_openSpeed, 0f, 1f)));
            yield return null;
        }
    }

    private void SetSpotlight(Vector2 size)
    {
        Parts.Spotlight.SizeDelta = size;
    }

    /// <summary>Puts <paramref name="duck"/> at the centre of the tree with the parents its genome remembers.</summary>
    public void TryOpenParent(DuckV2? duck)
    {
        var dna = duck?.DNA;
        if (duck == null || dna == null)
        {
            SetName(Parts.MotherName, string.Empty);
            SetName(Parts.FatherName, string.Empty);
            Parts.Mother.SceneObject.SetActive(false);
            Parts.Father.SceneObject.SetActive(false);
            Parts.MotherUnknown.SetActive(false);
            Parts.FatherUnknown.SetActive(false);
            return;
        }

        // A remembered body trait is what marks a parent as known. The father counts only if the
        // mother is known too, so a genome with just a father's body shows both places as unknown.
        bool hasMother = dna.MotherBodyTrait != null;
        bool hasFather = hasMother && dna.FatherBodyTrait != null;
        ShowParent(Parts.Mother, Parts.MotherPicture, Parts.MotherName, hasMother, dna.MotherHeadTrait, dna.MotherBodyTrait, dna.MotherWingTrait, dna.MotherIndex);
        ShowParent(Parts.Father, Parts.FatherPicture, Parts.FatherName, hasFather, dna.FatherHeadTrait, dna.FatherBodyTrait, dna.FatherWingTrait, dna.FatherIndex);
        // A place without a parent is not left bare: it shows that the parent is not known.
        Parts.MotherUnknown.SetActive(!hasMother);
        Parts.FatherUnknown.SetActive(!hasFather);

        m_duckInFamilyTree = duck;
        SetName(Parts.TreeName, NumberedName(dna.DuckIndex));
        ShowGenome(Parts.Duck, Parts.DuckPicture, dna);
        PopulateTraits(duck, showMutation: true, showButton: false, parents: true);
        Parts.ParentsPanel.SetActive(true);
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
        // A duck found without a genome is treated like one not found. If the centre remembers no
        // body for that parent either, parent stays null and the tree does not change.
        if (parent?.DNA == null)
        {
            parent = null;
            var display = father ? Parts.Father : Parts.Mother;
            var body = father ? centre.FatherBodyTrait : centre.MotherBodyTrait;
            if (body != null)
            {
                var genome = father
                    ? ParentGenome(centre.FatherHeadTrait, body, centre.FatherWingTrait)
                    : ParentGenome(centre.MotherHeadTrait, body, centre.MotherWingTrait);
                // ParentGenome sets the index to -1, and TryOpenParent builds the tree's title
                // from it. The rebuilt genome carries no grandparents, so the climb ends at this
                // duck.
                genome.DuckIndex = id;
                ShowGenome(display, father ? Parts.FatherPicture : Parts.MotherPicture, genome);
                parent = display;
            }
        }
        if (parent != null)
        {
            TryOpenParent(parent);
        }
    }

    private void ShowParent(DuckV2 display, UIDuckImage picture, SmartText label, bool exists, VisualTrait? head, VisualTrait? body, VisualTrait? wing, int index)
    {
        display.SceneObject.SetActive(exists);
        if (!exists)
        {
            SetName(label, string.Empty);
            return;
        }
        ShowGenome(display, picture, ParentGenome(head, body, wing));
        string name;
        // Indexes start at 1 here; lower values, such as the -1 of a rebuilt genome, give a
        // picture without a name.
        if (index < 1)
        {
            name = string.Empty;
        }
        else if (GameContext.Instance?.ToyManager?.GetDuckById(index, includeStorage: true) is { } living)
        {
            // The name goes into a label that reads markup, so it is escaped to appear as plain
            // characters.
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

    /// <summary>
    /// Groups digits the same way in every language: 1234 is passed to the localised text as
    /// "1,234".
    /// </summary>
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
