using System.Numerics;
using Corvel.Core.Logging;
using Engine;

namespace Tav;

/// <summary>
/// Steers a duck: a seek with bounded force towards random points inside the area on screen, and
/// straight moves to a given point. It also turns the duck to face where it goes (the sprites face
/// left at a positive x scale).
/// </summary>
public sealed class DuckWander : Component
{
    public const float ARRIVAL_DISTANCE_SQR = 0.04f;
    public const float TARGETED_ARRIVAL_DISTANCE_SQR = 0.0225f;

    /// <summary>How far a duck's pictures reach from its feet (world units at scale 1): half its width, whichever way it faces.</summary>
    public const float DrawnHalfWidth = 0.75f;

    /// <summary>How far a duck's pictures reach above its feet, with a normal head.</summary>
    public const float DrawnHeight = 1.25f;

    /// <summary>How far above its feet a duck with a tall neck reaches.</summary>
    public const float TallDrawnHeight = 1.9f;

    /// <summary>Room below the feet for the shadow.</summary>
    public const float DrawnDepth = 0.12f;

    /// <summary>
    /// The highest a wandering duck reaches (world y): the buttons along the top of the screen begin just
    /// above it (at 4.86 on a 9:16 screen), and ducks drawn under them could not be seen or picked.
    /// </summary>
    public const float HighestTop = 4.8f;

    // The share of the screen's height the buttons along the top take, above HighestTop on a 9:16 screen.
    private const float TopButtonsShare = (MainScene.CameraSize - HighestTop) / (2f * MainScene.CameraSize);

    private const string TallHeadPath = "Body/TallHead";

    private SceneObject? m_tallHead;
    private bool m_tallHeadLookedUp;

    private Vector2 m_currentTarget;
    private Vector2 m_currentVelocity;
    private float m_maxSpeed;
    private float m_maxForce;
    private bool m_isFacingLeft = true;

    public Vector2 CurrentTarget
    {
        get => m_currentTarget;
        set => m_currentTarget = value;
    }

    public Vector2 CurrentVelocity => m_currentVelocity;

    public float MaxSpeed => m_maxSpeed;

    public bool IsFacingLeft => m_isFacingLeft;

    public void Initialize(float speed)
    {
        m_maxSpeed = speed;
        m_maxForce = GameContext.Instance?.ToyManager?.Parameters.DuckWanderForce ?? 0f;
        SetRandomTargetPoint();
    }

    /// <summary>A uniform point of the area's bounds; a null area means the one on screen, else the main area.</summary>
    public static Vector2 GetRandomTargetPoint(Area? area)
    {
        area ??= ActiveOrMainArea();
        if (area == null)
        {
            Log.Warning(LogID.COLONY, "No area to wander in; the duck heads for the origin");
            return Vector2.Zero;
        }
        return area.RandomInBounds();
    }

    public void SetRandomTargetPoint() => m_currentTarget = KeepOnScreen(GetRandomTargetPoint(null));

    /// <summary>
    /// The nearest place to <paramref name="feet"/> from which the whole duck is inside what the main
    /// camera shows; the point itself without a camera.
    /// </summary>
    public Vector2 KeepOnScreen(Vector2 feet) => KeepOnScreen(feet, TopLimit());

    /// <summary>
    /// The highest a duck's pictures may reach now (world y): <see cref="HighestTop"/>, lowered with the
    /// buttons along the top when a phone's notch pushes them down.
    /// </summary>
    public static float TopLimit()
    {
        if (Camera.Main is not { } camera)
        {
            return HighestTop;
        }
        return TopLimit(camera.WorldRect);
    }

    private static float TopLimit(Rect view)
    {
        float notch = Math.Clamp(Corvel.UI.TitleSafeArea.GetCurrentBounds().TopOffset, 0f, 1f) * view.Height;
        return HighestTop - (notch * (1f - TopButtonsShare));
    }

    /// <summary>
    /// Whether a pointer at <paramref name="point"/> (world) is over the buttons along the top, and so over
    /// the hedge behind them, where a carried duck is not drawn.
    /// </summary>
    public static bool IsOverTheHedge(Vector2 point) => point.Y >= TopLimit();

    private Vector2 KeepOnScreen(Vector2 feet, float highestTop)
    {
        if (Camera.Main is not { } camera)
        {
            return feet;
        }
        var scale = Transform.LossyScale;
        return KeepOnScreen(feet, camera.WorldRect, scale, highestTop, DrawnHeightNow(scale));
    }

    internal static Vector2 KeepOnScreen(Vector2 feet, Rect view, Vector3 scale, float highestTop, float drawnHeight)
    {
        float halfWidth = DrawnHalfWidth * MathF.Abs(scale.X);
        float depth = DrawnDepth * MathF.Abs(scale.Y);
        return new Vector2(
            KeepBetween(feet.X, view.X + halfWidth, view.XMax - halfWidth),
            KeepBetween(feet.Y, view.Y + depth, MathF.Min(view.YMax, highestTop) - drawnHeight));
    }

    /// <summary>
    /// <see cref="KeepOnScreen(Vector2, Rect, Vector3, float, float)"/> for a duck stepping from height <paramref name="fromY"/>,
    /// which may reach above <paramref name="topLimit"/> as long as it does not climb.
    /// </summary>
    private Vector2 KeepOnScreen(Vector2 next, float fromY, Rect view, Vector3 scale, float topLimit)
    {
        if (FitsUnderAnyHead(next, view, scale, topLimit, out var seen))
        {
            return seen;
        }
        float height = DrawnHeightNow(scale);
        return KeepOnScreen(next, view, scale, MathF.Max(topLimit, fromY + height), height);
    }

    /// <summary>
    /// Far enough below the top that even the tallest duck fits: then only the sides can move the feet, and the
    /// duck's head (an object of its own, a cache miss per duck in a large colony) need not be looked at.
    /// False where the head's height could matter.
    /// </summary>
    internal static bool FitsUnderAnyHead(Vector2 next, Rect view, Vector3 scale, float topLimit, out Vector2 seen)
    {
        // Rounding keeps order: below this bound the clamp under the top cannot bite for any head height.
        float lowest = view.Y + (DrawnDepth * MathF.Abs(scale.Y));
        float underAnyHead = MathF.Min(view.YMax, topLimit) - (TallDrawnHeight * MathF.Abs(scale.Y));
        if (next.Y >= lowest && next.Y <= underAnyHead)
        {
            float halfWidth = DrawnHalfWidth * MathF.Abs(scale.X);
            seen = new Vector2(KeepBetween(next.X, view.X + halfWidth, view.XMax - halfWidth), next.Y);
            return true;
        }
        seen = default;
        return false;
    }

    /// <summary>How far the duck's pictures reach above its feet now, with its head and scale.</summary>
    private float DrawnHeightNow(Vector3 lossyScale)
    {
        if (!m_tallHeadLookedUp)
        {
            m_tallHead = SceneObject.Find(TallHeadPath);
            m_tallHeadLookedUp = true;
        }
        bool tall = m_tallHead != null && m_tallHead.ActiveSelf;
        return (tall ? TallDrawnHeight : DrawnHeight) * MathF.Abs(lossyScale.Y);
    }

    /// <summary>Clamps into [min, max]; a range too small for the duck keeps its middle.</summary>
    private static float KeepBetween(float v, float min, float max)
        => min > max ? (min + max) / 2f : Math.Clamp(v, min, max);

    /// <summary>One step of the bounded seek inside the bounds of the area on screen.</summary>
    public void UpdateWander(float deltaTime) => UpdateWander(deltaTime, Transform.Position, Surroundings.Now());

    /// <summary>
    /// What every wandering duck of a frame steers by: the area, the camera's view and the top limit. Each is a
    /// walk through the scene, the same for all ducks, so the colony reads them once per frame.
    /// </summary>
    internal readonly struct Surroundings
    {
        public readonly Area? Area;
        public readonly bool HasCamera;
        public readonly Rect View;
        public readonly float TopLimit;

        private Surroundings(Area? area, bool hasCamera, Rect view, float topLimit)
        {
            Area = area;
            HasCamera = hasCamera;
            View = view;
            TopLimit = topLimit;
        }

        public static Surroundings Now()
        {
            var area = ActiveOrMainArea();
            if (Camera.Main is not { } camera)
            {
                return new Surroundings(area, false, default, HighestTop);
            }
            var view = camera.WorldRect;
            return new Surroundings(area, true, view, DuckWander.TopLimit(view));
        }
    }

    /// <summary>The same step from the duck's world position as read just now (a world position is a walk up its parents).</summary>
    internal void UpdateWander(float deltaTime, Vector3 position, in Surroundings around)
    {
        var p = new Vector2(position.X, position.Y);
        var desired = Direction(p, m_currentTarget) * m_maxSpeed;
        var steer = ClampMagnitude(desired - m_currentVelocity, m_maxForce);
        m_currentVelocity = ClampMagnitude(m_currentVelocity + steer, m_maxSpeed);
        var next = p + (m_currentVelocity * deltaTime);

        var area = around.Area;
        if (area != null && area.Contains(p.X, p.Y) && !area.Contains(next.X, next.Y))
        {
            SetRandomTargetPoint();
            m_currentVelocity = ClampMagnitude(-m_currentVelocity + steer, m_maxSpeed);
            next = p + (m_currentVelocity * deltaTime);
        }
        // The walkable bounds may reach past the screen's edges; the duck stays where it can be seen.
        // One still above the top (hatched in, or leaving, a top-row nest) walks down rather than jumping.
        var scale = Transform.LossyScale;
        var seen = next;
        if (around.HasCamera)
        {
            seen = KeepOnScreen(next, p.Y, around.View, scale, around.TopLimit);
        }
        if (seen != next)
        {
            next = seen;
            SetRandomTargetPoint();
        }

        Transform.Position = new Vector3(next.X, next.Y, 0f);
        UpdateOrientation(m_currentVelocity.X);

        if (Vector2.DistanceSquared(next, m_currentTarget) <= ARRIVAL_DISTANCE_SQR || (area != null && !area.Contains(next.X, next.Y)))
        {
            SetRandomTargetPoint();
        }
    }

    /// <summary>Moves straight towards the target; true once it is there (snapped onto it). No bounds apply.</summary>
    public bool UpdateTargetedPosition(float deltaTime, Vector2 target, float speedMultiplier)
    {
        var position = Transform.Position;
        var p = new Vector2(position.X, position.Y);
        var direction = Direction(p, target);
        var next = p + (direction * (m_maxSpeed * speedMultiplier * deltaTime));
        UpdateOrientation(direction.X);
        if (Vector2.DistanceSquared(next, target) <= TARGETED_ARRIVAL_DISTANCE_SQR)
        {
            Transform.Position = new Vector3(target.X, target.Y, 0f);
            return true;
        }
        Transform.Position = new Vector3(next.X, next.Y, 0f);
        return false;
    }

    /// <summary>Faces left for a negative direction, right for zero or a positive one.</summary>
    public void UpdateOrientation(float direction)
    {
        bool left = direction < 0f;
        if (left && m_isFacingLeft)
        {
            return;
        }
        var scale = Transform.LocalScale;
        float x = left ? MathF.Abs(scale.X) : -MathF.Abs(scale.X);
        // Walking right keeps the flipped scale: writing it again each frame would tell every cache of the
        // duck's pose (its contact shape, its drawing) that it moved.
        if (BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(scale.X) && left == m_isFacingLeft)
        {
            return;
        }
        scale.X = x;
        Transform.LocalScale = scale;
        m_isFacingLeft = left;
    }

    private static Area? ActiveOrMainArea()
    {
        var areas = GameContext.Instance?.AreaManager;
        return areas?.ActiveArea ?? areas?.GetArea(AreaTags.MainArea);
    }

    private static Vector2 Direction(Vector2 from, Vector2 to)
    {
        var d = to - from;
        float length = d.Length();
        return length > 0f ? d / length : Vector2.Zero;
    }

    private static Vector2 ClampMagnitude(Vector2 v, float max)
    {
        float lengthSquared = v.LengthSquared();
        if (lengthSquared > max * max && lengthSquared > 0f)
        {
            return v * (max / MathF.Sqrt(lengthSquared));
        }
        return v;
    }
}
