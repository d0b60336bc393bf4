using System.Numerics;

namespace Engine;

/// <summary>
/// Makes tweens on the running world: a value moved from a start to an end over a duration along an
/// easing curve (<see cref="Ease.OutQuad"/> unless set), written each frame through a setter.
/// <c>FromTo</c> starts from a given value; <c>To</c> reads the start through a getter when the tween
/// begins (after its delay). A target or duration that is not a finite number is refused with a
/// warning and gives the default handle, which does nothing. For example, an opacity fade:
/// <code>Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, 0.5f, group)</code>
/// </summary>
public static class Tweens
{
    private static TweenManager Manager => World.RequireCurrent().Tweens;

    public static Tween FromTo(float from, float to, float duration, Action<float> setter, object? target = null) =>
        Make(TweenValueKind.Float, new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), duration, setter, null, target);

    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration, object? target = null) =>
        Make(TweenValueKind.Float, default, new Vector4(to, 0, 0, 0), duration, setter, getter, target);

    public static Tween FromTo(Vector2 from, Vector2 to, float duration, Action<Vector2> setter, object? target = null) =>
        Make(TweenValueKind.Vector2, TweenValues.Pack(from), TweenValues.Pack(to), duration, setter, null, target);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration, object? target = null) =>
        Make(TweenValueKind.Vector2, default, TweenValues.Pack(to), duration, setter, getter, target);

    public static Tween FromTo(Vector3 from, Vector3 to, float duration, Action<Vector3> setter, object? target = null) =>
        Make(TweenValueKind.Vector3, TweenValues.Pack(from), TweenValues.Pack(to), duration, setter, null, target);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration, object? target = null) =>
        Make(TweenValueKind.Vector3, default, TweenValues.Pack(to), duration, setter, getter, target);

    public static Tween FromTo(Color from, Color to, float duration, Action<Color> setter, object? target = null) =>
        Make(TweenValueKind.Color, TweenValues.Pack(from), TweenValues.Pack(to), duration, setter, null, target);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration, object? target = null) =>
        Make(TweenValueKind.Color, default, TweenValues.Pack(to), duration, setter, getter, target);

    /// <summary>An empty sequence to fill with <see cref="Sequence.Append"/> and the others.</summary>
    public static Sequence Sequence()
    {
        var manager = Manager;
        var core = manager.Rent();
        core.m_isSequence = true;
        return new Sequence(new Tween(manager, core));
    }

    /// <summary>Kills every running tween of the running world, without completing them.</summary>
    public static void KillAll() => Manager.KillAll();

    private static Tween Make(TweenValueKind kind, Vector4 from, Vector4 to, float duration, Delegate setter, Delegate? getter, object? target)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var manager = Manager;
        if (!float.IsFinite(duration))
        {
            EngineLog.LogWarning($"Tween refused: its duration {duration} is not a finite number.");
            return default;
        }
        if (!TweenValues.IsFinite(to) || (getter == null && !TweenValues.IsFinite(from)))
        {
            EngineLog.LogWarning("Tween refused: its start or end value is not a finite number.");
            return default;
        }
        if (duration < 0f)
        {
            EngineLog.LogWarning($"Tween duration {duration} is negative; it ends at once.");
            duration = 0f;
        }
        var core = manager.Rent();
        core.m_kind = kind;
        core.m_from = from;
        core.m_to = to;
        core.m_duration = duration;
        core.m_setter = setter;
        core.m_getter = getter;
        core.m_fromCurrent = getter != null;
        core.m_target = target;
        return new Tween(manager, core);
    }
}
