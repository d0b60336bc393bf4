using System.Numerics;

namespace Engine;

/// <summary>
/// Plays an <see cref="AnimationGraph"/> on its object: per layer, one current state whose clip keys
/// the object and its children (sprites, offsets, scales, angles, alpha) and calls game code at the
/// clip's event times.
/// <para>Each update first takes the transitions whose conditions hold (several in a row if the next
/// state's conditions hold too), then advances the state's time, then poses the targets. A state reaching
/// its clip's end in the middle of an update takes its end transition there and carries the rest of the
/// time into the next state, so one long update gives the same result as many short ones.
/// <see cref="Update(float)"/> with 0 applies parameter changes at once. The animator updates itself
/// each frame by the scaled frame time (or the real one, <see cref="UseUnscaledTime"/>) times
/// <see cref="Speed"/>, after the game's own updates.</para>
/// <para>Events: an event at time e fires when the state's time passes from before e to e or beyond;
/// events at 0 fire on the state's first update. Looping clips fire their events on every pass.
/// An event calls the method of its name (taking nothing, a <see cref="ClipEvent"/>, a string, a float,
/// an int or an enum) on every live component of the animator's object, enabled or not, and raises
/// <see cref="ClipEventRaised"/>. An event no one receives is reported once as a warning.</para>
/// <para>Disabling and enabling: a disabled or inactive animator does not advance, its
/// <see cref="Update(float)"/> does nothing, and it puts its targets back in their resting pose.
/// Parameter calls still work and are kept, triggers included. When it is enabled again, every layer
/// starts over at its entry state, from time 0, with the parameter values it has, so a trigger fired
/// in the same enable (or while disabled) can move it straight on from the entry state. Exit callbacks
/// are not called for the state that was left by disabling.</para>
/// <para>Calls naming a parameter the graph lacks, or of another kind, are ignored with one warning per name.</para>
/// </summary>
[ExecutionOrder(1000)]
public sealed class SpriteAnimator : Component
{
    private const int MaxTransitionsPerUpdate = 16;
    private const int MaxLoopsPerUpdate = 1000;
    private const int ChannelCount = 6;
    private const int SpriteBit = AnimatorLayout.SpriteBit;

    private AnimationGraph? m_graph;
    private float[] m_values = Array.Empty<float>();
    private LayerRun[] m_runs = Array.Empty<LayerRun>();

    // Resting pose of every target, kept through copies (a copy of a playing object rests where the original rested).
    private RestPose[] m_rest = Array.Empty<RestPose>();
    private AnimationGraph? m_restGraph;

    [NotCopied] private bool m_bound;
    [NotCopied] private AnimatorLayout? m_layout;
    [NotCopied] private AnimatorSlotStore? m_slotStore; // the world's, holding this animator's run of slots
    [NotCopied] private TransformStore? m_poses; // the world's, where the targets' poses are written
    [NotCopied] private Transform? m_root; // this object's, marked once per pose
    [NotCopied] private int m_slotStart;
    [NotCopied] private int m_slotCount;
    [NotCopied] private bool m_updating;
    [NotCopied] private int m_generation;
    [NotCopied] private HashSet<string>? m_warned;

    /// <summary>Multiplies the time of the animator's own per-frame update (not of <see cref="Update(float)"/>).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Advance by real time rather than game time in the per-frame update.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Raised for every clip event this animator fires, before the named methods are called.</summary>
    public event Action<SpriteAnimator, ClipEvent>? ClipEventRaised;

    /// <summary>Raised after a state's own listeners when a layer enters a state.</summary>
    public event Action<SpriteAnimator, AnimStateInfo>? StateEntered;

    /// <summary>Raised after a state's own listeners when a layer leaves a state.</summary>
    public event Action<SpriteAnimator, AnimStateInfo>? StateExited;

    /// <summary>The graph to play. Setting another one restores the resting pose, resets the parameters
    /// to the new graph's defaults and starts its layers at their entries.</summary>
    public AnimationGraph? Graph
    {
        get => m_graph;
        set
        {
            if (ReferenceEquals(value, m_graph))
            {
                return;
            }
            if (m_bound)
            {
                RestoreRest();
                m_bound = false;
            }
            m_graph = value;
            m_generation++;
            ResetValues();
            ResetLayers();
            m_rest = Array.Empty<RestPose>();
            m_restGraph = null;
            if (IsActiveAndEnabled && m_graph != null)
            {
                Bind();
                Pose();
            }
        }
    }

    public int LayerCount => m_graph?.Layers.Count ?? 0;

    /// <summary>The name of the base layer's current state ("" without a graph).</summary>
    public string CurrentStateName => GetStateInfo(0).Name;

    /// <summary>A stable id for a parameter or state name (32-bit FNV-1a over its characters), for callers that cache ids.</summary>
    public static int ParameterId(string name)
    {
        unchecked
        {
            uint hash = 2166136261;
            foreach (char ch in name ?? string.Empty)
            {
                hash = (hash ^ (byte)ch) * 16777619;
                hash = (hash ^ (byte)(ch >> 8)) * 16777619;
            }
            return (int)hash;
        }
    }

    // ------------------------------------------------------------ parameters

    public void FireTrigger(string name) => Set(name, ParameterId(name), GraphParameterKind.Trigger, 1f);

    public void FireTrigger(int id) => Set(null, id, GraphParameterKind.Trigger, 1f);

    public void ClearTrigger(string name) => Set(name, ParameterId(name), GraphParameterKind.Trigger, 0f);

    public void ClearTrigger(int id) => Set(null, id, GraphParameterKind.Trigger, 0f);

    public void SetFlag(string name, bool value) => Set(name, ParameterId(name), GraphParameterKind.Flag, value ? 1f : 0f);

    public void SetFlag(int id, bool value) => Set(null, id, GraphParameterKind.Flag, value ? 1f : 0f);

    public void SetNumber(string name, float value) => Set(name, ParameterId(name), GraphParameterKind.Number, value);

    public void SetNumber(int id, float value) => Set(null, id, GraphParameterKind.Number, value);

    public bool GetFlag(string name) => Get(name, ParameterId(name), GraphParameterKind.Flag) != 0f;

    public bool GetFlag(int id) => Get(null, id, GraphParameterKind.Flag) != 0f;

    public float GetNumber(string name) => Get(name, ParameterId(name), GraphParameterKind.Number);

    public float GetNumber(int id) => Get(null, id, GraphParameterKind.Number);

    /// <summary>Whether the trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name) => Get(name, ParameterId(name), GraphParameterKind.Trigger) != 0f;

    // ------------------------------------------------------------ states

    public AnimStateInfo GetStateInfo(int layer = 0)
    {
        if (m_graph == null || layer < 0 || layer >= m_graph.Layers.Count)
        {
            return new AnimStateInfo(null, layer, 0f);
        }
        var l = m_graph.Layers[layer];
        int s = m_runs[layer].State;
        return new AnimStateInfo(s >= 0 ? l.States[s] : null, layer, m_runs[layer].Time);
    }

    public bool IsInState(string stateName, int layer = 0) => GetStateInfo(layer).IsNamed(stateName);

    // ------------------------------------------------------------ updating

    /// <summary>
    /// Advances every layer by <paramref name="seconds"/> (0 applies parameter changes at once) and poses
    /// the targets. Does nothing while the animator is disabled or its object inactive, and when called
    /// from inside one of its own events or callbacks.
    /// </summary>
    public void Update(float seconds)
    {
        if (IsActiveAndEnabled)
        {
            Step(seconds);
        }
    }

    private void Step(float seconds)
    {
        if (m_graph == null || m_updating)
        {
            return;
        }
        if (!m_bound)
        {
            Bind();
        }
        seconds = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        m_updating = true;
        int generation = m_generation;
        try
        {
            var layers = m_graph.LayerList;
            for (int layer = 0; layer < layers.Count; layer++)
            {
                if (!UpdateLayer(layer, seconds, generation))
                {
                    return; // the graph changed or the animator was switched off by game code
                }
            }
            Pose();
        }
        finally
        {
            m_updating = false;
        }
    }

    protected internal override void OnUpdate()
    {
        float dt = UseUnscaledTime ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime;
        Update(dt * Math.Max(0f, Speed));
    }

    /// <summary>
    /// The world's update of the animators from <paramref name="start"/> of its running list on, up to the
    /// first component of another kind (whose index it returns): the frame's clocks are read once for them all
    /// and each running animator is stepped as its own update would, a throw logged without stopping the rest.
    /// </summary>
    internal static int UpdateRun(List<Component> list, int start)
    {
        float scaled = 0f;
        float unscaled = 0f;
        bool clocks = World.Current != null;
        if (clocks)
        {
            scaled = GameTime.DeltaTime;
            unscaled = GameTime.UnscaledDeltaTime;
        }
        int i = start;
        for (; i < list.Count; i++)
        {
            if (list[i] is not SpriteAnimator animator)
            {
                break;
            }
            // Each animator's lines lie apart: ask for them in stages while this one works, each stage reading
            // only what an earlier one asked for (the object four on, its runs and slots two on, what those
            // slots point at one on).
            if (i + 4 < list.Count)
            {
                MemoryHint.Prefetch(list[i + 4], 5);
            }
            if (i + 2 < list.Count && list[i + 2] is SpriteAnimator two && two.m_slotStore is { } twoStore)
            {
                var runs = two.m_runs;
                if (runs.Length > 0)
                {
                    MemoryHint.Prefetch(ref runs[0]);
                }
                var values = two.m_values;
                if (values.Length > 0)
                {
                    MemoryHint.Prefetch(ref values[0]);
                }
                MemoryHint.Prefetch(two.m_root);
                twoStore.PrefetchSlots(two.m_slotStart, two.m_slotCount);
            }
            if (i + 1 < list.Count && list[i + 1] is SpriteAnimator one && one.m_slotStore is { } oneStore && one.m_poses is { } onePoses)
            {
                oneStore.PrefetchTargets(onePoses, one.m_slotStart, one.m_slotCount);
            }
            if (!animator.m_enableDelivered || !animator.m_started || !animator.m_updateEnabled)
            {
                continue;
            }
            try
            {
                if (!clocks)
                {
                    animator.OnUpdate(); // reports the missing world, as it would alone
                    continue;
                }
                // A running animator's enable was delivered: it is enabled, on an active object.
                animator.Step((animator.UseUnscaledTime ? unscaled : scaled) * Math.Max(0f, animator.Speed));
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
        return i;
    }

    protected internal override void OnEnabled()
    {
        if (m_graph == null)
        {
            return;
        }
        ResetLayers();
        Bind();
        Pose();
    }

    protected internal override void OnDisabled()
    {
        if (m_bound)
        {
            RestoreRest();
        }
    }

    protected internal override void OnDestroyed()
    {
        // After the disable has put the targets back at rest: the run goes to the next animator.
        ReleaseSlots();
        m_bound = false;
    }

    private bool Alive(int generation) => generation == m_generation && IsActiveAndEnabled;

    private bool UpdateLayer(int layer, float seconds, int generation)
    {
        var graphLayer = m_graph!.LayerList[layer];
        ref var run = ref m_runs[layer];
        if (run.State < 0)
        {
            return true; // a layer without states
        }
        if (seconds > 0f && run.Settled && !run.PendingEntry && !run.FromStart && run.SettledEdits == graphLayer.Graph.m_transitionEdits)
        {
            // A steady layer playing on: no transition can hold, no end is reached and no event passed, so
            // the step below comes down to moving the time on.
            var steady = graphLayer.StateList[run.State];
            if (steady.Speed > 0f && (steady.Clip == null || steady.Clip.EventList.Count == 0))
            {
                float t1 = run.Time + (seconds * steady.Speed);
                if (!steady.m_hasEndTransition || t1 < steady.m_length)
                {
                    run.Time = t1;
                    return true;
                }
            }
        }
        if (m_runs[layer].PendingEntry)
        {
            m_runs[layer].PendingEntry = false;
            RaiseEntered(layer);
            if (!Alive(generation))
            {
                return false;
            }
        }
        float remaining = seconds;
        int hops = 0;
        int loops = 0;
        while (true)
        {
            if (hops < MaxTransitionsPerUpdate && MayTransition(graphLayer, layer) && TryTransition(graphLayer, layer))
            {
                if (!Alive(generation))
                {
                    return false;
                }
                if (++hops == MaxTransitionsPerUpdate)
                {
                    Warn("loop:" + graphLayer.Name, $"Animator on '{SceneObject.Path}' took {MaxTransitionsPerUpdate} transitions in one update on layer '{graphLayer.Name}'; its graph may loop.");
                }
                continue;
            }
            var state = graphLayer.StateList[m_runs[layer].State];
            float time = m_runs[layer].Time;
            if (remaining <= 0f || state.Speed <= 0f || ++loops > MaxLoopsPerUpdate)
            {
                if (!m_runs[layer].FromStart)
                {
                    return true;
                }
                // A state just entered has reached its time 0 even when no time passes: fire its events there.
                if (!Advance(layer, state, time, generation))
                {
                    return false;
                }
                continue;
            }
            float step = remaining * state.Speed;
            if (HasEndTransition(state) && time < state.Length && time + step >= state.Length)
            {
                remaining -= (state.Length - time) / state.Speed;
                if (!Advance(layer, state, state.Length, generation)) // exactly at the end, whatever the rounding
                {
                    return false;
                }
                continue;
            }
            remaining = 0f;
            if (!Advance(layer, state, time + step, generation))
            {
                return false;
            }
        }
    }

    /// <summary>
    /// Whether a transition of the layer may hold now. Once none held, none can until a parameter changes,
    /// the state changes or the state's clip reaches its end: a steady layer skips its conditions.
    /// </summary>
    private bool MayTransition(GraphLayer graphLayer, int layer)
    {
        ref readonly var run = ref m_runs[layer];
        if (!run.Settled || run.SettledEdits != graphLayer.Graph.m_transitionEdits)
        {
            return true;
        }
        var state = graphLayer.StateList[run.State];
        return run.Time >= state.Length && HasEndTransition(state); // any-state transitions never wait for an end
    }

    private static bool HasEndTransition(GraphState state) => state.m_hasEndTransition;

    private bool TryTransition(GraphLayer graphLayer, int layer)
    {
        var current = graphLayer.StateList[m_runs[layer].State];
        var fromAny = graphLayer.FromAnyList;
        for (int i = 0; i < fromAny.Count; i++)
        {
            var t = fromAny[i];
            if ((t.To != current || t.CanRestartTarget) && Holds(t, current, layer))
            {
                Take(t, layer);
                return true;
            }
        }
        var own = current.TransitionList;
        for (int i = 0; i < own.Count; i++)
        {
            if (Holds(own[i], current, layer))
            {
                Take(own[i], layer);
                return true;
            }
        }
        m_runs[layer].Settled = true;
        m_runs[layer].SettledEdits = graphLayer.Graph.m_transitionEdits;
        return false;
    }

    private bool Holds(GraphTransition t, GraphState current, int layer)
    {
        if (t.WaitsForClipEnd && m_runs[layer].Time < current.Length)
        {
            return false;
        }
        var conditions = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(t.Conditions);
        var values = m_values;
        for (int i = 0; i < conditions.Length; i++)
        {
            if (!conditions[i].Holds(values))
            {
                return false;
            }
        }
        return true;
    }

    private void Take(GraphTransition t, int layer)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            if (conditions[i].Kind == GraphParameterKind.Trigger)
            {
                m_values[conditions[i].Parameter] = 0f;
            }
        }
        Unsettle(); // a used trigger is read by every layer's conditions
        int generation = m_generation;
        RaiseExited(layer);
        if (!Alive(generation))
        {
            return;
        }
        m_runs[layer].State = t.To.Index;
        m_runs[layer].Time = 0f;
        m_runs[layer].FromStart = true;
        m_runs[layer].Settled = false;
        RaiseEntered(layer);
    }

    /// <summary>Moves the layer's time on to <paramref name="t1"/> clip seconds, firing the events passed.</summary>
    private bool Advance(int layer, GraphState state, float t1, int generation)
    {
        float t0 = m_runs[layer].Time;
        bool fromStart = m_runs[layer].FromStart;
        m_runs[layer].FromStart = false;
        m_runs[layer].Time = t1;
        var clip = state.Clip;
        if (clip == null || clip.EventList.Count == 0)
        {
            return true;
        }
        var events = clip.EventList;
        float length = clip.Length;
        if (!clip.Loop || length <= 0f)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float e = events[i].Time;
                if ((fromStart ? e >= t0 : e > t0) && e <= t1 && e <= length)
                {
                    if (!Fire(events[i], generation, layer, state))
                    {
                        return false;
                    }
                }
            }
            return true;
        }
        int firstPass = Math.Max(0, (int)MathF.Floor(t0 / length) - 1); // an event at the very end belongs to the pass before
        int lastPass = (int)MathF.Floor(t1 / length);
        if (lastPass - firstPass > MaxLoopsPerUpdate)
        {
            firstPass = lastPass - MaxLoopsPerUpdate; // a huge step: only the last passes' events
            fromStart = false;
        }
        for (int pass = firstPass; pass <= lastPass; pass++)
        {
            float passStart = pass * length;
            for (int i = 0; i < events.Count; i++)
            {
                float e = events[i].Time;
                if (e < 0f || e > length)
                {
                    continue;
                }
                float at = passStart + e;
                if ((fromStart ? at >= t0 : at > t0) && at <= t1)
                {
                    if (!Fire(events[i], generation, layer, state))
                    {
                        return false;
                    }
                }
            }
        }
        return true;
    }

    private bool Fire(ClipEvent e, int generation, int layer, GraphState state)
    {
        bool heard = false;
        if (ClipEventRaised is { } handlers)
        {
            heard = true;
            try
            {
                handlers(this, e);
            }
            catch (Exception ex)
            {
                EngineLog.LogException(ex);
            }
        }
        if (!SceneObject.IsDestroyed)
        {
            heard |= ClipEventDispatch.Deliver(SceneObject, e);
        }
        if (!heard)
        {
            Warn("event:" + e.Method, $"Clip event '{e.Method}' of clip '{state.Clip?.Name}' on '{SceneObject.Path}' has no receiver.");
        }
        // Game code may have moved the layer on (a trigger plus Update is ignored, but a graph change is not).
        return Alive(generation) && m_runs[layer].State == state.Index;
    }

    private void RaiseEntered(int layer) => RaiseStateCallback(layer, entered: true);

    private void RaiseExited(int layer) => RaiseStateCallback(layer, entered: false);

    private void RaiseStateCallback(int layer, bool entered)
    {
        var info = GetStateInfo(layer);
        var state = info.State!;
        var listeners = state.Listeners;
        for (int i = 0; i < listeners.Count; i++)
        {
            var listener = listeners[i];
            try
            {
                if (entered)
                {
                    listener.OnStateEntered(this, info);
                }
                else
                {
                    listener.OnStateExited(this, info);
                }
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
        var handlers = entered ? StateEntered : StateExited;
        if (handlers != null)
        {
            try
            {
                handlers(this, info);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }

    // ------------------------------------------------------------ parameters inside

    private void Set(string? name, int id, GraphParameterKind kind, float value)
    {
        var p = Lookup(name, id, kind);
        if (p != null && BitConverter.SingleToInt32Bits(m_values[p.Index]) != BitConverter.SingleToInt32Bits(value))
        {
            m_values[p.Index] = value;
            Unsettle(); // the conditions read it: look at the transitions again
        }
    }

    private void Unsettle()
    {
        var runs = m_runs;
        for (int i = 0; i < runs.Length; i++)
        {
            runs[i].Settled = false;
        }
    }

    private float Get(string? name, int id, GraphParameterKind kind)
    {
        var p = Lookup(name, id, kind);
        return p != null ? m_values[p.Index] : 0f;
    }

    private GraphParameter? Lookup(string? name, int id, GraphParameterKind kind)
    {
        if (m_graph == null)
        {
            Warn("graph", $"Animator on '{SceneObject?.Path}' has no graph; parameter calls are ignored.");
            return null;
        }
        var p = m_graph.FindParameter(id);
        if (p == null || (name != null && p.Name != name))
        {
            Warn("param:" + (name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture)), $"Graph '{m_graph.Name}' has no parameter '{name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture)}'.");
            return null;
        }
        if (p.Kind != kind)
        {
            Warn("kind:" + p.Name, $"Parameter '{p.Name}' of graph '{m_graph.Name}' is a {p.Kind}, not a {kind}.");
            return null;
        }
        return p;
    }

    private void ResetValues()
    {
        if (m_graph == null)
        {
            m_values = Array.Empty<float>();
            return;
        }
        m_values = new float[m_graph.Parameters.Count];
        foreach (var p in m_graph.Parameters)
        {
            m_values[p.Index] = p.DefaultValue;
        }
    }

    private void ResetLayers()
    {
        int n = m_graph?.Layers.Count ?? 0;
        if (m_runs.Length != n)
        {
            m_runs = new LayerRun[n];
        }
        for (int i = 0; i < n; i++)
        {
            var entry = m_graph!.Layers[i].EntryState;
            m_runs[i].State = entry?.Index ?? -1;
            m_runs[i].Time = 0f;
            m_runs[i].PendingEntry = entry != null;
            m_runs[i].FromStart = true;
            m_runs[i].Settled = false;
        }
    }

    // One layer's progress in one record, so a frame reads one line per animator rather than one per array.
    private struct LayerRun
    {
        public int State;
        public float Time;
        public bool PendingEntry;
        public bool FromStart;

        // No transition held at the last look, and no parameter or state changed since.
        public bool Settled;
        public int SettledEdits;
    }

    private void Warn(string key, string message)
    {
        m_warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (m_warned.Add(key))
        {
            EngineLog.LogWarning(message);
        }
    }

    // ------------------------------------------------------------ posing

    private struct RestPose
    {
        public string Path;
        public int Mask;
        public Vector3 Position;
        public Vector3 Scale;
        public Quaternion Rotation;
        public float Alpha;
        public Sprite? Sprite;
    }

    [System.Runtime.CompilerServices.InlineArray(ChannelCount)]
    internal struct Channels
    {
        private float m_value;
    }

    private static readonly Channels s_neutral = Neutral();

    private static Channels Neutral()
    {
        var c = default(Channels);
        c[(int)ClipChannel.ScaleX] = 1f;
        c[(int)ClipChannel.ScaleY] = 1f;
        c[(int)ClipChannel.Alpha] = 1f;
        return c;
    }

    /// <summary>Finds the targets every clip of the graph keys and remembers their resting pose.</summary>
    private void Bind()
    {
        var graph = m_graph!;
        var layout = AnimatorLayout.Of(graph);
        var paths = layout.Paths;
        bool keepRest = ReferenceEquals(m_restGraph, graph) && m_rest.Length == paths.Length;
        var rest = keepRest ? m_rest : new RestPose[paths.Length];
        var store = SceneObject.World.AnimatorSlots;
        ReleaseSlots();
        int start = store.Rent(paths.Length);
        m_slotStore = store;
        m_slotStart = start;
        m_slotCount = paths.Length;
        for (int i = 0; i < paths.Length; i++)
        {
            var obj = paths[i].Length == 0 ? SceneObject : SceneObject.Find(paths[i]);
            if (obj == null)
            {
                Warn("target:" + paths[i], $"Animator on '{SceneObject.Path}' has no child '{paths[i]}' for graph '{graph.Name}'.");
                continue;
            }
            var renderer = obj.GetComponent<SpriteRenderer>();
            int mask = layout.Masks[i];
            if (renderer == null && (mask & (SpriteBit | (1 << (int)ClipChannel.Alpha))) != 0)
            {
                Warn("renderer:" + paths[i], $"Animator on '{SceneObject.Path}' keys sprite or alpha on '{(paths[i].Length == 0 ? obj.Name : paths[i])}', which has no sprite renderer.");
                mask &= ~(SpriteBit | (1 << (int)ClipChannel.Alpha));
            }
            if (!keepRest)
            {
                var t = obj.Transform;
                rest[i] = new RestPose
                {
                    Path = paths[i],
                    Position = t.LocalPosition,
                    Scale = t.LocalScale,
                    Rotation = t.LocalRotation,
                    Alpha = renderer?.Color.A ?? 1f,
                    Sprite = renderer?.Sprite,
                };
            }
            rest[i].Mask = mask;
            ref readonly var r = ref rest[i];
            store.m_slots[start + i] = new AnimatorSlot
            {
                Transform = obj.Transform,
                Index = obj.Transform.m_index,
                Mask = mask,
                RestX = r.Position.X,
                RestY = r.Position.Y,
                RestScaleX = r.Scale.X,
                RestScaleY = r.Scale.Y,
            };
            store.m_angles[start + i] = new AnimatorAngleSlot { RestRotation = r.Rotation };
            store.m_renderers[start + i] = new AnimatorRendererSlot { Renderer = renderer, RestAlpha = r.Alpha };
            if (renderer != null && (mask & (SpriteBit | (1 << (int)ClipChannel.Alpha))) != 0)
            {
                store.Watch(start + i, renderer);
            }
        }
        m_rest = rest;
        m_restGraph = graph;
        m_layout = layout;
        m_poses = SceneObject.World.TransformStore;
        m_root = Transform;
        m_bound = true;
    }

    private void Pose()
    {
        if (!m_bound || m_graph == null)
        {
            return;
        }
        var slotStore = m_slotStore!;
        int n = m_slotCount;
        if (slotStore.m_keyed.Length < n)
        {
            slotStore.GrowScratch(n);
        }
        var values = slotStore.m_values;
        var sprites = slotStore.m_sprites;
        var keyed = slotStore.m_keyed;
        for (int i = 0; i < n; i++)
        {
            values[i] = s_neutral;
            sprites[i] = null;
            keyed[i] = false;
        }
        var layout = m_layout!;
        var layers = m_graph.LayerList;
        for (int l = 0; l < layers.Count; l++)
        {
            int s = m_runs[l].State;
            if (s < 0)
            {
                continue;
            }
            var state = layers[l].StateList[s];
            var clip = state.Clip;
            if (clip == null)
            {
                continue;
            }
            float t = m_runs[l].Time;
            t = clip.Loop && clip.Length > 0f ? LoopTime(t, clip.Length) : Math.Min(t, clip.Length);
            int at = layout.StateOffset[l] + s;
            var curveTargets = layout.CurveTargets[at];
            var curves = clip.m_curves;
            for (int k = 0; k < curveTargets.Length; k++)
            {
                var track = curves[k];
                int target = curveTargets[k];
                values[target][(int)track.Channel] = track.Curve.Evaluate(t);
                keyed[target] = true;
            }
            var spriteTargets = layout.SpriteTargets[at];
            for (int k = 0; k < spriteTargets.Length; k++)
            {
                sprites[spriteTargets[k]] = clip.m_sprites[k].Sample(t);
                keyed[spriteTargets[k]] = true;
            }
        }
        var store = m_poses!;
        for (int i = 0; i < n; i++)
        {
            Write(store, i, in values[i], sprites[i], rest: !keyed[i]);
        }
        // Every target is at or below this object: one mark tells the pose caches above and below it.
        m_root!.NoteWrittenInPlace();
    }

    /// <summary>
    /// <paramref name="t"/> % <paramref name="length"/> for a time of zero or more, without the library's
    /// remainder in the common cases. The remainder t − k × length is a float itself, so once k is the whole
    /// number of passes, a fused multiply-add (one rounding of the exact value) gives it bit for bit.
    /// </summary>
    internal static float LoopTime(float t, float length)
    {
        if (t < length && t >= 0f)
        {
            return t;
        }
        float k = MathF.Floor(t / length);
        if (k >= 1f && k < 16777216f) // whole passes held exactly by a float
        {
            float r = MathF.FusedMultiplyAdd(-k, length, t);
            if (r < 0f)
            {
                r = MathF.FusedMultiplyAdd(-(k - 1f), length, t); // the quotient rounded up past a whole pass
            }
            else if (r >= length)
            {
                r = MathF.FusedMultiplyAdd(-(k + 1f), length, t);
            }
            if (r >= 0f && r < length)
            {
                return r;
            }
        }
        return t % length;
    }

    private void ReleaseSlots()
    {
        m_slotStore?.Return(m_slotStart, m_slotCount);
        m_slotStore = null;
        m_slotStart = 0;
        m_slotCount = 0;
    }

    private void RestoreRest()
    {
        var store = SceneObject.World.TransformStore;
        for (int i = 0; i < m_slotCount; i++)
        {
            Write(store, i, in s_neutral, null, rest: true);
        }
        Transform.NoteWrittenInPlace();
    }

    private void Write(TransformStore store, int i, in Channels values, Sprite? sampled, bool rest)
    {
        // The slot first: a target it keys nothing on is not touched at all.
        ref var slot = ref m_slotStore!.m_slots[m_slotStart + i];
        int mask = slot.Mask;
        if (mask == 0)
        {
            return;
        }
        // The pose is written in the world's store, so the transform object itself is not read; a destroyed
        // object's transform has given its entry up (free, or another object's now).
        if (slot.Transform == null)
        {
            return;
        }
        ref var pose = ref store.m_entries[slot.Index];
        if (!ReferenceEquals(pose.Owner, slot.Transform))
        {
            return;
        }
        if (rest && slot.Steady && slot.SteadyVersion == pose.Version)
        {
            WriteRenderer(i, mask, in values, sampled, rest);
            return;
        }
        int touched = 0;
        const int offsetBits = (1 << (int)ClipChannel.OffsetX) | (1 << (int)ClipChannel.OffsetY);
        if ((mask & offsetBits) != 0)
        {
            ref var p = ref pose.Position;
            if ((mask & (1 << (int)ClipChannel.OffsetX)) != 0)
            {
                p.X = slot.RestX + (rest ? 0f : values[(int)ClipChannel.OffsetX]);
            }
            if ((mask & (1 << (int)ClipChannel.OffsetY)) != 0)
            {
                p.Y = slot.RestY + (rest ? 0f : values[(int)ClipChannel.OffsetY]);
            }
            touched++;
        }
        const int scaleBits = (1 << (int)ClipChannel.ScaleX) | (1 << (int)ClipChannel.ScaleY);
        if ((mask & scaleBits) != 0)
        {
            ref var s = ref pose.Scale;
            if ((mask & (1 << (int)ClipChannel.ScaleX)) != 0)
            {
                s.X = slot.RestScaleX * (rest ? 1f : values[(int)ClipChannel.ScaleX]);
            }
            if ((mask & (1 << (int)ClipChannel.ScaleY)) != 0)
            {
                s.Y = slot.RestScaleY * (rest ? 1f : values[(int)ClipChannel.ScaleY]);
            }
            touched++;
        }
        if ((mask & (1 << (int)ClipChannel.Angle)) != 0)
        {
            float degrees = rest ? 0f : values[(int)ClipChannel.Angle];
            int bits = BitConverter.SingleToInt32Bits(degrees);
            ref var angle = ref m_slotStore.m_angles[m_slotStart + i];
            if (!angle.HasAngle || angle.AngleBits != bits)
            {
                angle.AngleRotation = angle.RestRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
                angle.AngleBits = bits;
                angle.HasAngle = true;
            }
            pose.Rotation = angle.AngleRotation;
            touched++;
        }
        // As many changes as the setters would count, for the caches that compare versions.
        pose.Version += touched;
        slot.Steady = rest;
        slot.SteadyVersion = pose.Version;
        WriteRenderer(i, mask, in values, sampled, rest);
    }

    private void WriteRenderer(int i, int mask, in Channels values, Sprite? sampled, bool rest)
    {
        const int alphaBit = 1 << (int)ClipChannel.Alpha;
        if ((mask & (SpriteBit | alphaBit)) == 0)
        {
            return;
        }
        ref var slot = ref m_slotStore!.m_renderers[m_slotStart + i];
        float a = 0f;
        if ((mask & alphaBit) != 0)
        {
            float alpha = rest ? 1f : values[(int)ClipChannel.Alpha];
            a = Math.Clamp(slot.RestAlpha * alpha, 0f, 1f);
        }
        Sprite? sprite = null;
        if ((mask & SpriteBit) != 0)
        {
            var restSprite = m_rest[i].Sprite;
            sprite = rest ? restSprite : (sampled ?? restSprite);
        }
        // The renderer still shows what the last write left there: writing the same again changes nothing.
        if (slot.Known
            && ((mask & alphaBit) == 0 || slot.KnownAlphaBits == BitConverter.SingleToInt32Bits(a))
            && ((mask & SpriteBit) == 0 || ReferenceEquals(slot.KnownSprite, sprite)))
        {
            return;
        }
        var renderer = slot.Renderer;
        if (renderer == null || renderer.IsDestroyed)
        {
            return;
        }
        if ((mask & alphaBit) != 0)
        {
            // Only a change is written: a resting shadow's renderer is left clean.
            var color = renderer.Color;
            if (BitConverter.SingleToInt32Bits(color.A) != BitConverter.SingleToInt32Bits(a))
            {
                renderer.Color = color.WithAlpha(a);
            }
        }
        if ((mask & SpriteBit) != 0 && !ReferenceEquals(renderer.Sprite, sprite))
        {
            renderer.Sprite = sprite;
        }
        if (slot.Watches)
        {
            slot.Known = true;
            slot.KnownAlphaBits = BitConverter.SingleToInt32Bits(renderer.Color.A);
            slot.KnownSprite = renderer.Sprite;
        }
    }
}
