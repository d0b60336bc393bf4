namespace Engine;

/// <summary>A numeric property a clip can key on a target object.</summary>
public enum ClipChannel
{
    /// <summary>Added to the target's resting local x position.</summary>
    OffsetX,

    /// <summary>Added to the target's resting local y position.</summary>
    OffsetY,

    /// <summary>Multiplies the target's resting local x scale.</summary>
    ScaleX,

    /// <summary>Multiplies the target's resting local y scale.</summary>
    ScaleY,

    /// <summary>Degrees added to the target's resting rotation about z.</summary>
    Angle,

    /// <summary>Multiplies the resting alpha of the target's sprite renderer.</summary>
    Alpha,
}

/// <summary>A call into game code at a moment of a clip (see <see cref="SpriteAnimator"/> for how it is delivered).</summary>
public sealed class ClipEvent
{
    public ClipEvent(float time, string method, string? text = null, float number = 0f)
    {
        if (string.IsNullOrEmpty(method))
        {
            throw new ArgumentException("A clip event needs a method name.", nameof(method));
        }
        Time = time;
        Method = method;
        Text = text;
        Number = number;
    }

    /// <summary>Seconds from the clip's start.</summary>
    public float Time { get; }

    public string Method { get; }

    /// <summary>Argument for a method that takes a string.</summary>
    public string? Text { get; }

    /// <summary>Argument for a method that takes a float, an int or an enum (rounded).</summary>
    public float Number { get; }

    public override string ToString() => $"{Method}@{Time}";
}

/// <summary>
/// A timeline of keys on the animator's object and its descendants, plus events. Targets are named by
/// a path of child names from the animator's object ("" for the object itself, "Body/Legs" below it).
/// Numeric channels follow curves; sprite channels swap frames (each key holds until the next).
/// Keys are relative to the target's resting pose, taken when the animator first binds, so the same
/// clip works on objects of any size and place.
/// </summary>
public sealed class AnimClip
{
    internal readonly List<CurveTrack> m_curves = new();
    internal readonly List<SpriteTrack> m_sprites = new();
    private readonly List<ClipEvent> m_events = new();

    public AnimClip(string name, float length, bool loop = false)
    {
        if (!float.IsFinite(length) || length < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(length), "A clip's length must be zero or more seconds.");
        }
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds; a state on this clip reaches its end after this long at speed 1.</summary>
    public float Length { get; }

    /// <summary>A looping clip starts over at its end; one that does not holds its last pose.</summary>
    public bool Loop { get; }

    /// <summary>The events, by time (events at the same time keep the order they were added in).</summary>
    public IReadOnlyList<ClipEvent> Events => m_events;

    internal List<ClipEvent> EventList => m_events;

    /// <summary>Keys a numeric channel of the target at <paramref name="path"/> with a curve over the clip's time.</summary>
    public AnimClip Animate(string path, ClipChannel channel, Curve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        m_curves.Add(new CurveTrack(path ?? string.Empty, channel, curve));
        return this;
    }

    /// <summary>Keys a numeric channel with straight lines between (time, value) pairs.</summary>
    public AnimClip Animate(string path, ClipChannel channel, params (float Time, float Value)[] keys)
    {
        var curveKeys = new CurveKey[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            curveKeys[i] = new CurveKey(keys[i].Time, keys[i].Value);
        }
        return Animate(path, channel, new Curve(curveKeys));
    }

    /// <summary>Shows <paramref name="sprite"/> on the target's renderer from <paramref name="time"/> on.</summary>
    public AnimClip SpriteKey(string path, float time, Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        path ??= string.Empty;
        var track = m_sprites.Find(t => t.Path == path);
        if (track == null)
        {
            track = new SpriteTrack(path);
            m_sprites.Add(track);
        }
        track.Add(time, sprite);
        return this;
    }

    /// <summary>Frame swaps: frame i from i × <paramref name="frameSeconds"/>.</summary>
    public AnimClip Frames(string path, float frameSeconds, params Sprite[] frames)
    {
        for (int i = 0; i < frames.Length; i++)
        {
            SpriteKey(path, i * frameSeconds, frames[i]);
        }
        return this;
    }

    /// <summary>Calls <paramref name="method"/> on the animator's object when the clip passes <paramref name="time"/>.</summary>
    public AnimClip AddEvent(float time, string method, string? text = null, float number = 0f)
    {
        var e = new ClipEvent(time, method, text, number);
        int at = m_events.Count;
        while (at > 0 && m_events[at - 1].Time > time)
        {
            at--;
        }
        m_events.Insert(at, e);
        return this;
    }

    internal sealed class CurveTrack
    {
        public CurveTrack(string path, ClipChannel channel, Curve curve)
        {
            Path = path;
            Channel = channel;
            Curve = curve;
        }

        public string Path { get; }
        public ClipChannel Channel { get; }
        public Curve Curve { get; }
    }

    internal sealed class SpriteTrack
    {
        private readonly List<(float Time, Sprite Sprite)> m_keys = new();

        public SpriteTrack(string path)
        {
            Path = path;
        }

        public string Path { get; }

        public void Add(float time, Sprite sprite)
        {
            int at = m_keys.Count;
            while (at > 0 && m_keys[at - 1].Time > time)
            {
                at--;
            }
            m_keys.Insert(at, (time, sprite));
        }

        /// <summary>The sprite keyed last at or before the time; the first key before it.</summary>
        public Sprite Sample(float time)
        {
            var result = m_keys[0].Sprite;
            for (int i = 1; i < m_keys.Count && m_keys[i].Time <= time; i++)
            {
                result = m_keys[i].Sprite;
            }
            return result;
        }
    }
}
