namespace Engine;

/// <summary>The kinds of values an animation graph reacts to.</summary>
public enum GraphParameterKind
{
    /// <summary>Set by a call, cleared when a transition that tests it is taken (or by a clear call).</summary>
    Trigger,
    Flag,
    Number,
}

/// <summary>A named value of a graph, with its default.</summary>
public sealed class GraphParameter
{
    internal GraphParameter(string name, GraphParameterKind kind, float defaultValue, int index)
    {
        Name = name;
        Id = SpriteAnimator.ParameterId(name);
        Kind = kind;
        DefaultValue = defaultValue;
        Index = index;
    }

    public string Name { get; }

    public int Id { get; }

    public GraphParameterKind Kind { get; }

    /// <summary>0 or 1 for triggers and flags.</summary>
    public float DefaultValue { get; }

    internal int Index { get; }
}

/// <summary>
/// The shared definition of how an animated object behaves: its parameters and its layers of states
/// and transitions. One graph serves any number of <see cref="SpriteAnimator"/>s, each with its own
/// parameter values and current states. Build it completely before animators use it.
/// </summary>
public sealed class AnimationGraph
{
    private readonly List<GraphParameter> m_parameters = new();
    private readonly Dictionary<int, GraphParameter> m_byId = new();
    private readonly List<GraphLayer> m_layers = new();

    public AnimationGraph(string name)
    {
        Name = name;
        m_layers.Add(new GraphLayer(this, "Base", 0));
    }

    public string Name { get; }

    /// <summary>Layer 0. Later layers' keys win over earlier ones' on the same channel.</summary>
    public GraphLayer BaseLayer => m_layers[0];

    public IReadOnlyList<GraphLayer> Layers => m_layers;

    // The lists themselves, for the animator's per-frame loops (no interface calls).
    internal List<GraphLayer> LayerList => m_layers;

    // Shared by the animators that play this graph; rebuilt when a bind finds the clips changed.
    internal AnimatorLayout? m_layout;

    // Counts changes to transitions, so animators that found none holding look again after one.
    internal int m_transitionEdits;

    public IReadOnlyList<GraphParameter> Parameters => m_parameters;

    public GraphLayer AddLayer(string name)
    {
        var layer = new GraphLayer(this, name, m_layers.Count);
        m_layers.Add(layer);
        return layer;
    }

    public AnimationGraph Trigger(string name) => Declare(name, GraphParameterKind.Trigger, 0f);

    public AnimationGraph Flag(string name, bool initial = false) => Declare(name, GraphParameterKind.Flag, initial ? 1f : 0f);

    public AnimationGraph Number(string name, float initial = 0f) => Declare(name, GraphParameterKind.Number, initial);

    /// <summary>Shortcut to <see cref="GraphLayer.AddState"/> on the base layer.</summary>
    public GraphState AddState(string name, AnimClip? clip, float speed = 1f) => BaseLayer.AddState(name, clip, speed);

    public GraphParameter? FindParameter(string name) => FindParameter(SpriteAnimator.ParameterId(name));

    public GraphParameter? FindParameter(int id) => m_byId.TryGetValue(id, out var p) ? p : null;

    internal GraphParameter Require(string name, GraphParameterKind kind)
    {
        var p = FindParameter(name);
        if (p == null || p.Name != name)
        {
            throw new ArgumentException($"Graph '{Name}' has no parameter '{name}'; declare it before using it in a condition.", nameof(name));
        }
        if (p.Kind != kind)
        {
            throw new ArgumentException($"Parameter '{name}' of graph '{Name}' is a {p.Kind}, not a {kind}.", nameof(name));
        }
        return p;
    }

    private AnimationGraph Declare(string name, GraphParameterKind kind, float value)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new ArgumentException("A parameter needs a name.", nameof(name));
        }
        int id = SpriteAnimator.ParameterId(name);
        if (m_byId.TryGetValue(id, out var existing))
        {
            throw new ArgumentException(existing.Name == name
                ? $"Graph '{Name}' already has a parameter '{name}'."
                : $"Parameter names '{name}' and '{existing.Name}' of graph '{Name}' share an id; rename one.", nameof(name));
        }
        var p = new GraphParameter(name, kind, value, m_parameters.Count);
        m_parameters.Add(p);
        m_byId[id] = p;
        return this;
    }
}

/// <summary>One state machine of a graph: named states, the entry state, and transitions from any state.</summary>
public sealed class GraphLayer
{
    private readonly List<GraphState> m_states = new();
    private readonly List<GraphTransition> m_fromAny = new();
    private GraphState? m_entry;

    internal GraphLayer(AnimationGraph graph, string name, int index)
    {
        Graph = graph;
        Name = name;
        Index = index;
    }

    public AnimationGraph Graph { get; }

    public string Name { get; }

    public int Index { get; }

    public IReadOnlyList<GraphState> States => m_states;

    /// <summary>Transitions tested before the current state's own, whatever the current state.</summary>
    public IReadOnlyList<GraphTransition> TransitionsFromAnyState => m_fromAny;

    internal List<GraphState> StateList => m_states;

    internal List<GraphTransition> FromAnyList => m_fromAny;

    /// <summary>Where the layer starts (and starts again when its animator is re-enabled); the first state added unless set.</summary>
    public GraphState? EntryState
    {
        get => m_entry;
        set
        {
            if (value != null && value.Layer != this)
            {
                throw new ArgumentException("The entry state must belong to this layer.", nameof(value));
            }
            m_entry = value;
        }
    }

    /// <summary>Adds a state. A null clip makes a state that lasts no time at all.</summary>
    public GraphState AddState(string name, AnimClip? clip, float speed = 1f)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new ArgumentException("A state needs a name.", nameof(name));
        }
        if (FindState(name) != null)
        {
            throw new ArgumentException($"Layer '{Name}' of graph '{Graph.Name}' already has a state '{name}'.", nameof(name));
        }
        var state = new GraphState(this, name, clip, speed, m_states.Count);
        m_states.Add(state);
        m_entry ??= state;
        return state;
    }

    public GraphState? FindState(string name)
    {
        foreach (var s in m_states)
        {
            if (s.Name == name)
            {
                return s;
            }
        }
        return null;
    }

    /// <summary>A transition that can be taken from whatever state the layer is in (not from the target itself unless allowed).</summary>
    public GraphTransition AddTransitionFromAnyState(GraphState to)
    {
        CheckOwn(to);
        var t = new GraphTransition(Graph, null, to);
        m_fromAny.Add(t);
        Graph.m_transitionEdits++;
        return t;
    }

    internal void CheckOwn(GraphState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.Layer != this)
        {
            throw new ArgumentException($"State '{state.Name}' belongs to another layer.", nameof(state));
        }
    }
}

/// <summary>A named state that plays a clip at a speed, with its outgoing transitions and listeners.</summary>
public sealed class GraphState
{
    private readonly List<GraphTransition> m_transitions = new();
    private readonly List<IGraphStateListener> m_listeners = new();

    internal GraphState(GraphLayer layer, string name, AnimClip? clip, float speed, int index)
    {
        Layer = layer;
        Name = name;
        NameId = SpriteAnimator.ParameterId(name);
        Clip = clip;
        Speed = float.IsFinite(speed) ? Math.Max(0f, speed) : 1f;
        Index = index;
        m_length = clip?.Length ?? 0f;
    }

    // For the animators' per-frame step: the clip's length, and whether a transition out waits for its end.
    internal readonly float m_length;
    internal bool m_hasEndTransition;

    public GraphLayer Layer { get; }

    public string Name { get; }

    public int NameId { get; }

    public AnimClip? Clip { get; }

    /// <summary>Clip seconds per animator second; 0 holds the state's time.</summary>
    public float Speed { get; }

    /// <summary>The clip's length in seconds (0 without a clip).</summary>
    public float Length => m_length;

    internal int Index { get; }

    public IReadOnlyList<GraphTransition> Transitions => m_transitions;

    internal List<GraphTransition> TransitionList => m_transitions;

    public IReadOnlyList<IGraphStateListener> Listeners => m_listeners;

    /// <summary>A transition out of this state, tested in the order added (after the layer's any-state ones).</summary>
    public GraphTransition AddTransition(GraphState to)
    {
        Layer.CheckOwn(to);
        var t = new GraphTransition(Layer.Graph, this, to);
        m_transitions.Add(t);
        Layer.Graph.m_transitionEdits++;
        return t;
    }

    /// <summary>Adds behaviour that every animator running this state calls on entering and leaving it.</summary>
    public GraphState AddListener(IGraphStateListener listener)
    {
        m_listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
        return this;
    }

    public override string ToString() => Name;
}

/// <summary>Behaviour shared by every animator that runs a state.</summary>
public interface IGraphStateListener
{
    void OnStateEntered(SpriteAnimator animator, AnimStateInfo state);

    void OnStateExited(SpriteAnimator animator, AnimStateInfo state);
}

/// <summary>
/// A move from one state (or any state) to another, taken at the first check at which all its
/// conditions hold. <see cref="AtClipEnd"/> adds the condition that the state has played its clip
/// through once. Taking a transition clears the triggers it tests. A transition without any
/// condition is taken at once: the state it leaves is only passed through.
/// </summary>
public sealed class GraphTransition
{
    private readonly AnimationGraph m_graph;
    private readonly List<GraphCondition> m_conditions = new();

    internal GraphTransition(AnimationGraph graph, GraphState? from, GraphState to)
    {
        m_graph = graph;
        From = from;
        To = to;
    }

    /// <summary>Null for a transition from any state.</summary>
    public GraphState? From { get; }

    public GraphState To { get; }

    public bool WaitsForClipEnd { get; private set; }

    /// <summary>For transitions from any state: whether it may restart the state it leads to. False by default.</summary>
    public bool CanRestartTarget { get; private set; }

    internal List<GraphCondition> Conditions => m_conditions;

    public GraphTransition WhenTriggered(string trigger) => Add(trigger, GraphParameterKind.Trigger, GraphTest.Set, 0f);

    public GraphTransition WhenTrue(string flag) => Add(flag, GraphParameterKind.Flag, GraphTest.Set, 0f);

    public GraphTransition WhenFalse(string flag) => Add(flag, GraphParameterKind.Flag, GraphTest.Clear, 0f);

    public GraphTransition WhenAbove(string number, float threshold) => Add(number, GraphParameterKind.Number, GraphTest.Above, threshold);

    public GraphTransition WhenBelow(string number, float threshold) => Add(number, GraphParameterKind.Number, GraphTest.Below, threshold);

    /// <summary>Waits until the state's time reaches its clip's length (a looping clip: the end of its first pass).</summary>
    public GraphTransition AtClipEnd()
    {
        if (From == null)
        {
            throw new InvalidOperationException("A transition from any state cannot wait for a clip's end.");
        }
        WaitsForClipEnd = true;
        From.m_hasEndTransition = true;
        m_graph.m_transitionEdits++;
        return this;
    }

    public GraphTransition AllowRestart()
    {
        CanRestartTarget = true;
        m_graph.m_transitionEdits++;
        return this;
    }

    private GraphTransition Add(string name, GraphParameterKind kind, GraphTest test, float threshold)
    {
        var p = m_graph.Require(name, kind);
        m_conditions.Add(new GraphCondition(p.Index, kind, test, threshold));
        m_graph.m_transitionEdits++;
        return this;
    }
}

internal enum GraphTest
{
    Set,
    Clear,
    Above,
    Below,
}

internal readonly struct GraphCondition
{
    public GraphCondition(int parameter, GraphParameterKind kind, GraphTest test, float threshold)
    {
        Parameter = parameter;
        Kind = kind;
        Test = test;
        Threshold = threshold;
    }

    public int Parameter { get; }
    public GraphParameterKind Kind { get; }
    public GraphTest Test { get; }
    public float Threshold { get; }

    public bool Holds(float[] values)
    {
        float v = values[Parameter];
        return Test switch
        {
            GraphTest.Set => v != 0f,
            GraphTest.Clear => v == 0f,
            GraphTest.Above => v > Threshold,
            _ => v < Threshold,
        };
    }
}

/// <summary>Where a layer of an animator is: its state and how far into it.</summary>
public readonly struct AnimStateInfo
{
    internal AnimStateInfo(GraphState? state, int layer, float time)
    {
        State = state;
        Layer = layer;
        Time = time;
    }

    public GraphState? State { get; }

    /// <summary>"" when the animator has no graph.</summary>
    public string Name => State?.Name ?? string.Empty;

    public int NameId => State?.NameId ?? 0;

    public int Layer { get; }

    /// <summary>Clip seconds played in this state.</summary>
    public float Time { get; }

    public float Length => State?.Length ?? 0f;

    public bool IsLooping => State?.Clip?.Loop ?? false;

    /// <summary>Time over length (1 per pass; 1 at once for a state without length).</summary>
    public float NormalizedTime => Length > 0f ? Time / Length : 1f;

    public bool IsNamed(string name) => State != null && State.Name == name;
}
