using Engine;

namespace Tav;

/// <summary>
/// One egg: its rarity and parents, its incubation counted down by the colony loop, its look, and the
/// hatch that turns it into a duck. Eggs incubate also while the colony is paused.
/// </summary>
public sealed partial class Egg : IPointerPressReceiver, IPointerReleaseReceiver, ISavable
{
    public enum EggState
    {
        Incubating = 0,
        Ready = 1,
        Hatching = 2,
    }

    private static readonly int s_ready = SpriteAnimator.ParameterId("Ready");
    private static readonly int s_hatch = SpriteAnimator.ParameterId("Hatch");
    private static readonly int s_lay = SpriteAnimator.ParameterId("Lay");
    private static readonly int s_sparkle = SpriteAnimator.ParameterId("Sparkle");
    private static readonly int s_forceEntry = SpriteAnimator.ParameterId("ForceEntry");
    private static readonly int s_isMonsterEgg = SpriteAnimator.ParameterId("IsMonsterEgg");

    internal SpecialEggs m_specialEggType = SpecialEggs.None;
    internal SpriteAnimator? m_eggAnimator;
    internal SpriteRenderer? m_eggSprite;
    internal SpriteRenderer? m_eggBottom;
    internal SpriteRenderer? m_eggTop;
    internal SpriteRenderer? m_shardsLeft;
    internal SpriteRenderer? m_shardsRight;
    internal string m_readyEvent = ColonySounds.EggReady;

    private ToyManager? m_toyManager;
    private EggSpriteSet? m_sprite;
    private EggState m_eggState;
    private float m_totalIncubationTime;
    private float m_incubationTime;
    private readonly int m_currentSpriteIndex = 0; // which tap sprite shows; the reveal screen steps its own copy
    private bool m_shouldDestroyOnHatch;
    private Nest? m_nest;

    /// <summary>Raised first when the egg hatches; its nest lets it go.</summary>
    public event Action? OnHatched;

    /// <summary>Raised after an upgrade.</summary>
    public event Action? OnRarityUpgraded;

    /// <summary>Raised when incubation ends.</summary>
    public event Action? OnEggReady;

    public DuckRarity Rarity { get; set; }

    public DuckDNA? MotherDNA { get; set; }

    public DuckDNA? FatherDNA { get; set; }

    public DuckDNA? GeneratedChild { get; set; }

    public bool HasUpgraded { get; set; }

    /// <summary>Head, body and wing the hatched duck must have, or null.</summary>
    public VisualTrait[]? OverrideDna { get; set; }

    public EggState State => m_eggState;

    /// <summary>The time left, in seconds; it may fall below 0.</summary>
    public float IncubationTime => m_incubationTime;

    public float TotalIncubationTime => m_totalIncubationTime;

    public Nest? Nest => m_nest;

    public EggSpriteSet? Sprites => m_sprite;

    public bool IsInCursedNest => m_nest != null && m_nest.IsCuresed;

    /// <summary>The special kind; any kind but None sparkles. The look follows.</summary>
    public SpecialEggs SpecialType
    {
        get => m_specialEggType;
        set
        {
            m_specialEggType = value;
            if (value != SpecialEggs.None)
            {
                m_eggAnimator?.FireTrigger(s_sparkle);
            }
            SetSprites();
        }
    }

    protected override void OnWake()
    {
        m_eggAnimator ??= GetComponent<SpriteAnimator>();
    }

    protected override void OnEnabled()
    {
        if (m_eggState == EggState.Ready)
        {
            m_eggAnimator?.FireTrigger(s_ready);
        }
    }

    /// <summary>Sets a new egg up: ready at once, or incubating for its rarity's and parents' time.</summary>
    public void Initialize(DuckRarity rarity, bool spawnReady, DuckDNA? motherDNA, DuckDNA? fatherDNA, bool shouldDestroyOnHatch)
    {
        Rarity = rarity;
        MotherDNA = motherDNA;
        FatherDNA = fatherDNA;
        m_toyManager = GameContext.Instance?.ToyManager;
        m_shouldDestroyOnHatch = shouldDestroyOnHatch;
        SetSprites();

        if (spawnReady)
        {
            m_incubationTime = 0f;
            m_eggState = EggState.Ready;
            m_eggAnimator?.FireTrigger(s_ready);
            // Ready eggs start their animation at different points so they do not move in step.
            float offset = GameRandom.Value * 2f;
            m_eggAnimator?.Update(offset);
        }
        else
        {
            m_totalIncubationTime = m_toyManager?.Parameters.GetEggIncubationTime(motherDNA, fatherDNA, rarity) ?? 0f;
            m_incubationTime = m_totalIncubationTime;
            m_eggState = EggState.Incubating;
        }
        m_eggAnimator?.FireTrigger(s_lay);
        m_toyManager?.RaiseEggSpawned(this);
    }

    public void SetNest(Nest? nest) => m_nest = nest;

    /// <summary>Marks a monster egg of the hole event; with <paramref name="playAnim"/> its entry shows at once.</summary>
    public void InitMonsterEgg(string sourceMonster, bool playAnim)
    {
        m_sourceHoleEvent = sourceMonster ?? string.Empty;
        if (playAnim && m_eggAnimator != null)
        {
            m_eggAnimator.SetFlag(s_isMonsterEgg, true);
            m_eggAnimator.FireTrigger(s_forceEntry);
            m_eggAnimator.Update(0f);
        }
    }

    /// <summary>One incubation step; incubation ends when the time left reaches 0 or less.</summary>
    public void UpdateEgg(float deltaTime, bool avoidAudio)
    {
        if (m_eggState != EggState.Incubating)
        {
            return;
        }
        m_incubationTime -= deltaTime;
        if (m_incubationTime <= 0f)
        {
            OnIncubationFinished(avoidAudio);
        }
    }

    /// <summary>Takes time off the incubation (the skip offer's reward); the next step may end it.</summary>
    public void SkipTime(float time) => m_incubationTime -= time;

    public void SkipAllTime() => m_incubationTime = 0f;

    /// <summary>Raises the rarity one step, at most to Exotic; an Exotic or Cursed egg stays as it is.</summary>
    public void UpgradeRarity()
    {
        if (Rarity > DuckRarity.Legendary)
        {
            return;
        }
        Rarity++;
        SetSprites();
        HasUpgraded = true;
        OnRarityUpgraded?.Invoke();
    }

    /// <summary>Called by the hatch animation at its end.</summary>
    public void OnHatchAnimationFinished()
    {
        if (m_shouldDestroyOnHatch)
        {
            Destroy(SceneObject);
        }
    }

    private void OnIncubationFinished(bool avoidAudio)
    {
        m_eggState = EggState.Ready;
        m_eggAnimator?.FireTrigger(s_ready);
        if (!avoidAudio)
        {
            ColonySounds.PlayOneShot(m_readyEvent, System.Numerics.Vector3.Zero);
        }
        OnEggReady?.Invoke();
    }
}
