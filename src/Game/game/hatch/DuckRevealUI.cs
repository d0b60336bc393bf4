using System.Numerics;
using Engine;

namespace Tav;

/// <summary>
/// The older reveal panel: it shows the reveal of a duck the colony has already spawned, tapped open
/// through its egg's crack pictures. It acts only where a scene places it; nothing of the game does.
/// </summary>
public sealed partial class DuckRevealUI : Component
{
    private readonly string m_crackEvent = ColonySounds.EggCrack;
    private readonly string m_openEvent = ColonySounds.EggHatch;
    private int m_currentSpriteIndex;
    private int m_clicksToHatch;
    private EggSpriteSet? m_eggSprite;
    private DuckV2? m_duckReference;
    private Action<DuckV2, Egg?>? m_spawnedHandler;
    private ToyManager? m_subscribedTo;

    /// <summary>The panel's named parts, set when it is built.</summary>
    public ViewParts Parts { get; private set; } = null!;

    public DuckV2? DuckReference => m_duckReference;

    public int CurrentSpriteIndex => m_currentSpriteIndex;

    protected override void OnEnabled()
    {
        Unsubscribe();
        var toys = GameContext.Instance?.ToyManager;
        if (toys != null)
        {
            m_spawnedHandler ??= OnDuckSpawned;
            toys.OnDuckSpawned += m_spawnedHandler;
            m_subscribedTo = toys;
        }
    }

    protected override void OnDisabled() => Unsubscribe();

    public void OnDuckSpawned(DuckV2 duck, Egg? egg)
    {
        Corvel.Core.Logging.Log.Info(LogID.COLONY, "Duck Spawned");
        if (egg == null)
        {
            return;
        }
        m_duckReference = duck;
        m_currentSpriteIndex = 0;
        m_eggSprite = Egg.GetSpritesForEgg(egg);
        m_clicksToHatch = m_eggSprite?.TapSprites.Length ?? 0;
        ShowTapPicture();
        Parts.Egg?.Initialize(egg.Rarity, spawnReady: false, null, null, shouldDestroyOnHatch: false);
        Parts.EggPanel.SetActive(true);
    }

    /// <summary>One tap: the next crack picture, or on the last one the spawned duck's reveal.</summary>
    public void ShakeEgg()
    {
        if (m_duckReference == null)
        {
            return;
        }
        m_currentSpriteIndex++;
        if (m_currentSpriteIndex >= m_clicksToHatch)
        {
            Hatch(m_duckReference);
            return;
        }
        ShowTapPicture();
        ColonySounds.PlayOneShot(m_crackEvent, Vector3.Zero);
        Parts.EggAnimator.FireTrigger("Tap");
    }

    public void Hatch(DuckV2 duck)
    {
        Parts.Duck?.InitializeInUI(duck.DNA);
        Parts.EggPanel.SetActive(false);
        Parts.DuckPanel.SetActive(true);
        ColonySounds.PlayOneShot(m_openEvent, Vector3.Zero);
        ColonySounds.PlayQuack(duck.DNA, hole: false);
        Parts.Egg?.HatchInUI();
    }

    public void CloseDuckPanel() => Parts.DuckPanel.SetActive(false);

    private void ShowTapPicture()
    {
        var taps = m_eggSprite?.TapSprites;
        Parts.EggImage.Sprite = taps != null && m_currentSpriteIndex < taps.Length ? taps[m_currentSpriteIndex] : null;
    }

    private void Unsubscribe()
    {
        if (m_subscribedTo != null && m_spawnedHandler != null)
        {
            m_subscribedTo.OnDuckSpawned -= m_spawnedHandler;
        }
        m_subscribedTo = null;
    }
}
