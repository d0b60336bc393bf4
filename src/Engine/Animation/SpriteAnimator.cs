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
    private const int SpriteBit = 1 << ChannelCount;

    private AnimationGraph? m_graph;
    private float[] m_values = Array.Empty<float>();
    private int[] m_layerState = Array.Empty<int>();
    private float[] m_layerTime = Array.Empty<float>();
    private bool[] m_layerPendingEntry = Array.Empty<bool>();
    private bool[] m_layerFromStart = Array.Empty<bool>();

    // Resting pose of every target, kept through copies (a copy of a playing object rests where the original rested).
    private RestPose[] m_rest = Array.Empty<RestPose>();
    private AnimationGraph? m_restGraph;

    [NotCopied] private bool m_bound;
    [NotCopied] private Target[] m_targets = Array.Empty<Target>();
    [NotCopied] private int[][] m_curveTargets = Array.Empty<int[]>();
    [NotCopied] private int[][] m_spriteTargets = Array.Empty<int[]>();
    [NotCopied] private int[] m_layerOffset = Array.Empty<int>();
    [NotCopied] private float[] m_sampleValues = Array.Empty<float>();
    [NotCopied] private Sprite?[] m_sampleSprites = Array.Empty<Sprite?>();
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
        int s = m_layerState[layer];
        return new AnimStateInfo(s >= 0 ? l.States[s] : null, layer, m_layerTime[layer]);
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
        if (m_graph == null || !IsActiveAndEnabled || m_updating)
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

    private bool Alive(int generation) => generation == m_generation && IsActiveAndEnabled;

    private bool UpdateLayer(int layer, float seconds, int generation)
    {
        var graphLayer = m_graph!.LayerList[layer];
        if (m_layerState[layer] < 0)
        {
            return true; // a layer without states
        }
        if (m_layerPendingEntry[layer])
        {
            m_layerPendingEntry[layer] = false;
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
            if (hops < MaxTransitionsPerUpdate && TryTransition(graphLayer, layer))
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
            var state = graphLayer.StateList[m_layerState[layer]];
            float time = m_layerTime[layer];
            if (remaining <= 0f || state.Speed <= 0f || ++loops > MaxLoopsPerUpdate)
            {
                if (!m_layerFromStart[layer])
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

    private static bool HasEndTransition(GraphState state)
    {
        var transitions = state.TransitionList;
        for (int i = 0; i < transitions.Count; i++)
        {
            if (transitions[i].WaitsForClipEnd)
            {
                return true;
            }
        }
        return false;
    }

    private bool TryTransition(GraphLayer graphLayer, int layer)
    {
        var current = graphLayer.StateList[m_layerState[layer]];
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
        return false;
    }

    private bool Holds(GraphTransition t, GraphState current, int layer)
    {
        if (t.WaitsForClipEnd && m_layerTime[layer] < current.Length)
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
        int generation = m_generation;
        RaiseExited(layer);
        if (!Alive(generation))
        {
            return;
        }
        m_layerState[layer] = t.To.Index;
        m_layerTime[layer] = 0f;
        m_layerFromStart[layer] = true;
        RaiseEntered(layer);
    }

    /// <summary>Moves the layer's time on to <paramref name="t1"/> clip seconds, firing the events passed.</summary>
    private bool Advance(int layer, GraphState state, float t1, int generation)
    {
        float t0 = m_layerTime[layer];
        bool fromStart = m_layerFromStart[layer];
        m_layerFromStart[layer] = false;
        m_layerTime[layer] = t1;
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
        return Alive(generation) && m_layerState[layer] == state.Index;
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
        if (p != null)
        {
            m_values[p.Index] = value;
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
        if (m_layerState.Length != n)
        {
            m_layerState = new int[n];
            m_layerTime = new float[n];
            m_layerPendingEntry = new bool[n];
            m_layerFromStart = new bool[n];
        }
        for (int i = 0; i < n; i++)
        {
            var entry = m_graph!.Layers[i].EntryState;
            m_layerState[i] = entry?.Index ?? -1;
            m_layerTime[i] = 0f;
            m_layerPendingEntry[i] = entry != null;
            m_layerFromStart[i] = true;
        }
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

    private struct Target
    {
        public Transform? Transform;
        public SpriteRenderer? Renderer;

        // The rotation last written for an angle, so an unchanged angle costs no trigonometry.
        public bool HasAngle;
        public int AngleBits;
        public Quaternion AngleRotation;
    }

    /// <summary>Finds the targets every clip of the graph keys and remembers their resting pose.</summary>
    private void Bind()
    {
        var graph = m_graph!;
        var paths = new List<string>();
        var masks = new List<int>();
        int Index(string path)
        {
            int i = paths.IndexOf(path);
            if (i < 0)
            {
                paths.Add(path);
                masks.Add(0);
                i = paths.Count - 1;
            }
            return i;
        }

        int stateCount = 0;
        m_layerOffset = new int[graph.Layers.Count];
        for (int l = 0; l < graph.Layers.Count; l++)
        {
            m_layerOffset[l] = stateCount;
            stateCount += graph.Layers[l].States.Count;
        }
        m_curveTargets = new int[stateCount][];
        m_spriteTargets = new int[stateCount][];
        for (int l = 0; l < graph.Layers.Count; l++)
        {
            foreach (var state in graph.Layers[l].States)
            {
                var clip = state.Clip;
                var curves = new int[clip?.m_curves.Count ?? 0];
                var sprites = new int[clip?.m_sprites.Count ?? 0];
                for (int k = 0; k < curves.Length; k++)
                {
                    var track = clip!.m_curves[k];
                    curves[k] = Index(track.Path);
                    masks[curves[k]] |= 1 << (int)track.Channel;
                }
                for (int k = 0; k < sprites.Length; k++)
                {
                    sprites[k] = Index(clip!.m_sprites[k].Path);
                    masks[sprites[k]] |= SpriteBit;
                }
                m_curveTargets[m_layerOffset[l] + state.Index] = curves;
                m_spriteTargets[m_layerOffset[l] + state.Index] = sprites;
            }
        }

        bool keepRest = ReferenceEquals(m_restGraph, graph) && m_rest.Length == paths.Count;
        var rest = keepRest ? m_rest : new RestPose[paths.Count];
        m_targets = new Target[paths.Count];
        for (int i = 0; i < paths.Count; i++)
        {
            var obj = paths[i].Length == 0 ? SceneObject : SceneObject.Find(paths[i]);
            if (obj == null)
            {
                Warn("target:" + paths[i], $"Animator on '{SceneObject.Path}' has no child '{paths[i]}' for graph '{graph.Name}'.");
                continue;
            }
            var renderer = obj.GetComponent<SpriteRenderer>();
            int mask = masks[i];
            if (renderer == null && (mask & (SpriteBit | (1 << (int)ClipChannel.Alpha))) != 0)
            {
                Warn("renderer:" + paths[i], $"Animator on '{SceneObject.Path}' keys sprite or alpha on '{(paths[i].Length == 0 ? obj.Name : paths[i])}', which has no sprite renderer.");
                mask &= ~(SpriteBit | (1 << (int)ClipChannel.Alpha));
            }
            m_targets[i] = new Target { Transform = obj.Transform, Renderer = renderer };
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
        }
        m_rest = rest;
        m_restGraph = graph;
        m_sampleValues = new float[paths.Count * ChannelCount];
        m_sampleSprites = new Sprite?[paths.Count];
        m_bound = true;
    }

    private void Pose()
    {
        if (!m_bound || m_graph == null)
        {
            return;
        }
        int n = m_targets.Length;
        for (int i = 0; i < n; i++)
        {
            int o = i * ChannelCount;
            m_sampleValues[o + (int)ClipChannel.OffsetX] = 0f;
            m_sampleValues[o + (int)ClipChannel.OffsetY] = 0f;
            m_sampleValues[o + (int)ClipChannel.ScaleX] = 1f;
            m_sampleValues[o + (int)ClipChannel.ScaleY] = 1f;
            m_sampleValues[o + (int)ClipChannel.Angle] = 0f;
            m_sampleValues[o + (int)ClipChannel.Alpha] = 1f;
            m_sampleSprites[i] = null;
        }
        var layers = m_graph.LayerList;
        for (int l = 0; l < layers.Count; l++)
        {
            int s = m_layerState[l];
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
            float t = m_layerTime[l];
            t = clip.Loop && clip.Length > 0f ? t % clip.Length : Math.Min(t, clip.Length);
            var curveTargets = m_curveTargets[m_layerOffset[l] + s];
            for (int k = 0; k < curveTargets.Length; k++)
            {
                var track = clip.m_curves[k];
                m_sampleValues[(curveTargets[k] * ChannelCount) + (int)track.Channel] = track.Curve.Evaluate(t);
            }
            var spriteTargets = m_spriteTargets[m_layerOffset[l] + s];
            for (int k = 0; k < spriteTargets.Length; k++)
            {
                m_sampleSprites[spriteTargets[k]] = clip.m_sprites[k].Sample(t);
            }
        }
        for (int i = 0; i < n; i++)
        {
            Write(i, rest: false);
        }
    }

    private void RestoreRest()
    {
        for (int i = 0; i < m_targets.Length; i++)
        {
            Write(i, rest: true);
        }
    }

    private void Write(int i, bool rest)
    {
        // The animator's own arrays first: a target it keys nothing on is not touched at all.
        ref readonly var r = ref m_rest[i];
        int mask = r.Mask;
        if (mask == 0)
        {
            return;
        }
        ref readonly var target = ref m_targets[i];
        // The transform knows whether its object is gone, so the object itself need not be read.
        var t = target.Transform;
        if (t == null || t.m_ownerDestroyed)
        {
            return;
        }
        int o = i * ChannelCount;
        float V(ClipChannel c, float neutral) => rest ? neutral : m_sampleValues[o + (int)c];
        const int offsetBits = (1 << (int)ClipChannel.OffsetX) | (1 << (int)ClipChannel.OffsetY);
        if ((mask & offsetBits) != 0)
        {
            var p = t.LocalPosition;
            if ((mask & (1 << (int)ClipChannel.OffsetX)) != 0)
            {
                p.X = r.Position.X + V(ClipChannel.OffsetX, 0f);
            }
            if ((mask & (1 << (int)ClipChannel.OffsetY)) != 0)
            {
                p.Y = r.Position.Y + V(ClipChannel.OffsetY, 0f);
            }
            t.LocalPosition = p;
        }
        const int scaleBits = (1 << (int)ClipChannel.ScaleX) | (1 << (int)ClipChannel.ScaleY);
        if ((mask & scaleBits) != 0)
        {
            var s = t.LocalScale;
            if ((mask & (1 << (int)ClipChannel.ScaleX)) != 0)
            {
                s.X = r.Scale.X * V(ClipChannel.ScaleX, 1f);
            }
            if ((mask & (1 << (int)ClipChannel.ScaleY)) != 0)
            {
                s.Y = r.Scale.Y * V(ClipChannel.ScaleY, 1f);
            }
            t.LocalScale = s;
        }
        if ((mask & (1 << (int)ClipChannel.Angle)) != 0)
        {
            float degrees = V(ClipChannel.Angle, 0f);
            int bits = BitConverter.SingleToInt32Bits(degrees);
            ref var cached = ref m_targets[i];
            if (!cached.HasAngle || cached.AngleBits != bits)
            {
                cached.AngleRotation = r.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
                cached.AngleBits = bits;
                cached.HasAngle = true;
            }
            t.LocalRotation = cached.AngleRotation;
        }
        if ((mask & (SpriteBit | (1 << (int)ClipChannel.Alpha))) == 0)
        {
            return;
        }
        var renderer = target.Renderer;
        if (renderer == null || renderer.IsDestroyed)
        {
            return;
        }
        if ((mask & (1 << (int)ClipChannel.Alpha)) != 0)
        {
            renderer.Color = renderer.Color.WithAlpha(Math.Clamp(r.Alpha * V(ClipChannel.Alpha, 1f), 0f, 1f));
        }
        if ((mask & SpriteBit) != 0)
        {
            renderer.Sprite = rest ? r.Sprite : (m_sampleSprites[i] ?? r.Sprite);
        }
    }
}
