using System.Globalization;
using System.Numerics;
using Corvel.Core.Storage;
using Corvel.Localisation;
using Engine;

namespace Tav;

/// <summary>
/// One duck of the colony: its id, genome, name, favourite mark and clone request, and a small state
/// machine driven by the colony loop, by the player's drags and by its own animations (the birth clip
/// ends in Idle, the laying clip lays the egg and ends in Walking).
/// </summary>
public sealed partial class DuckV2 : MovableObject, ISavable
{
    public enum DuckState
    {
        Hatching = 0,
        Idle = 1,
        Walking = 2,
        Held = 3,
        FindingNest = 4,
        LayingEgg = 5,
        Falling = 6,
        Flying = 7,
    }

    public const string IdCounterKey = "DuckIDCounter";
    public const string NumberKey = "duck.info_duck_number";

    /// <summary>The next duck id; -1 until the first duck wakes and reads it from the store.</summary>
    public static int IDCounter = -1;

    private static readonly int s_walking = SpriteAnimator.ParameterId("Walking");
    private static readonly int s_idle = SpriteAnimator.ParameterId("Idle");
    private static readonly int s_pickUp = SpriteAnimator.ParameterId("PickUp");
    private static readonly int s_layingEgg = SpriteAnimator.ParameterId("LayingEgg");
    private static readonly int s_fall = SpriteAnimator.ParameterId("Fall");
    private static readonly int s_released = SpriteAnimator.ParameterId("Released");
    private static readonly int s_skipBirth = SpriteAnimator.ParameterId("SkipBirth");
    private static readonly int s_tap = SpriteAnimator.ParameterId("Tap");
    private static readonly int s_walkRandom = SpriteAnimator.ParameterId("WalkRandom");
    private static readonly int s_idleRandom = SpriteAnimator.ParameterId("IdleRandom");

    public bool IsOverDuckHole;
    public AreaTags? IsOverTransportBox;
    public int UnsafeZoneCounter;
    public int ID = -1;
    public bool IsFavourite;
    public DuckDNA? DNA;
    public bool NextEggIsClone;

    internal SpriteAnimator? m_animator;
    internal DuckWander? m_wander;
    internal SceneObject? m_shadow;
    internal string m_holdEvent = ColonySounds.DuckHold;
    internal string m_dropGroundEvent = ColonySounds.DuckDropGround;
    internal string m_dropHoleEvent = ColonySounds.DuckDropHole;
    internal float m_flyingSpeed = 3f;

    [NotCopied] private readonly DuckSpriteAssigner m_spriteAssigner = new();
    [NotCopied] private SoundInstance? m_holdInstance;
    private NestManager? m_nestManager;
    private float m_walkingTimer;
    private float m_idleTimer;
    private Nest? m_targetNest;
    private bool m_isInUI;
    private int m_currentSpriteLayer = -1;
    private string m_customDuckName = string.Empty;
    private DuckState m_currentState;

    /// <summary>Raised with the new name.</summary>
    public event Action<string>? OnDuckRenamed;

    public DuckState CurrentState
    {
        get => m_currentState;
        set
        {
            m_currentState = value;
            RefreshGrab(); // a duck laying its egg cannot be picked up
        }
    }

    public Nest? TargetNest => m_targetNest;

    public DuckWander? Wander => m_wander;

    public SpriteAnimator? Animator => m_animator;

    public DuckSpriteAssigner SpriteAssigner => m_spriteAssigner;

    public bool IsInUI => m_isInUI;

    public float WalkingTimer => m_walkingTimer;

    public float IdleTimer => m_idleTimer;

    /// <summary>The sorting layer in use, -1 before the first change.</summary>
    public int CurrentSpriteLayer => m_currentSpriteLayer;

    /// <summary>The player's name for the duck, or its translated number ("Duck #1,234").</summary>
    public string DuckName
    {
        get => !string.IsNullOrEmpty(m_customDuckName)
            ? m_customDuckName
            : new LocalisedValue(NumberKey, ID.ToString("N0", CultureInfo.InvariantCulture)).ToString();
        set
        {
            m_customDuckName = value ?? string.Empty;
            OnDuckRenamed?.Invoke(m_customDuckName);
        }
    }

    public override bool CanMove() => base.CanMove() && CurrentState != DuckState.LayingEgg;

    // The colony loop steps a loose duck; its own update only carries it while held.
    protected override bool UpdatesWhileLoose => false;

    protected override void OnWake()
    {
        base.OnWake();
        m_spriteAssigner.Bind(SceneObject);
        m_animator ??= GetComponent<SpriteAnimator>();
        m_wander ??= GetComponent<DuckWander>();
        if (IDCounter < 0)
        {
            IDCounter = KeyValueStorage.GetValue(IdCounterKey, 1);
        }
        m_nestManager = GameContext.Instance?.NestManager;
    }

    protected override void OnEnabled()
    {
        if (CurrentState == DuckState.Walking)
        {
            m_animator?.FireTrigger(s_skipBirth);
            m_animator?.FireTrigger(s_walking);
        }
        m_animator?.ClearTrigger(s_released);
    }

    /// <summary>Sets up a hatched or restored duck; a new one takes the next id, which is stored at once.</summary>
    public void Initialize(DuckDNA dna, Egg? egg, bool brandNew)
    {
        var context = GameContext.Instance;
        context?.CollectionManager?.CheckDuckDna(dna);
        if (brandNew)
        {
            ID = IDCounter;
            IDCounter++;
            KeyValueStorage.SetValue(IdCounterKey, IDCounter);
            context?.PlayerProfile?.Flush();
        }
        DNA = dna;
        m_toyManager = context?.ToyManager;

        m_spriteAssigner.Init(dna);
        float scale = dna.Scale;
        Transform.LocalScale = new Vector3(scale, scale, scale);

        m_wander?.Initialize(GameRandom.Range(0.9f, 1.1f));
        ChangeState(DuckState.Hatching);
        m_toyManager?.RaiseDuckSpawned(this, egg, brandNew);
    }

    /// <summary>Turns this object into a picture of a genome for a screen: no list, no saving, no state changes.</summary>
    public void InitializeInUI(DuckDNA? dna)
    {
        m_isInUI = true;
        m_toyManager = GameContext.Instance?.ToyManager;
        DNA = dna;
        if (dna != null)
        {
            m_spriteAssigner.Init(dna);
        }
    }

    /// <summary>One step of the colony loop: the state's work, then the drawing order by height.</summary>
    public void UpdateDuck(float deltaTime) => UpdateDuck(deltaTime, DuckWander.Surroundings.Now());

    /// <summary>The same frame with what the colony read once for all its ducks.</summary>
    internal void UpdateDuck(float deltaTime, in DuckWander.Surroundings around)
    {
        UpdateState(deltaTime, around);
        m_spriteAssigner.UpdateLayers((int)(-1000f * Transform.Position.Y));
    }

    /// <summary>Heads for the closest free nest and reserves it; nothing when none is free.</summary>
    public void StartReproduction()
    {
        var nest = m_nestManager?.GetClosestAvailableNest(Transform.Position);
        if (nest == null)
        {
            return;
        }
        m_nestManager!.AssignDuckToNest(this, nest);
        ChangeState(DuckState.FindingNest);
    }

    /// <summary>Only a duck that is idling or walking about can go and lay; any other loses its turn.</summary>
    public bool CanStartReproduction => CurrentState == DuckState.Idle || CurrentState == DuckState.Walking;

    /// <summary>The reward of the clone offer: the next egg is a clone, laid as soon as possible.</summary>
    public void LayCloneEgg()
    {
        NextEggIsClone = true;
        if (CurrentState != DuckState.FindingNest)
        {
            m_toyManager?.SetDuckLayASAP(this);
        }
    }

    public void UpdateNest(Nest? nest) => m_targetNest = nest;

    public void ToggleFavourite(bool isFav) => IsFavourite = isFav;

    /// <summary>The tap reaction: the "Tap" animation and the duck's quack.</summary>
    public void PlayTapAnim()
    {
        m_animator?.FireTrigger(s_tap);
        ColonySounds.PlayQuack(DNA, hole: false);
    }
}
