using System.Numerics;

namespace Engine.UI;

/// <summary>The scroll view's geometry: the extents of view and content, the offset back inside the edges, the rubber band and the spring.</summary>
public partial class ScrollRect
{
    /// <summary>The view's and the content's extents in the viewport's units; content smaller than the view is padded by its pivot.</summary>
    private void UpdateBounds()
    {
        var viewport = Viewport;
        var view = viewport.Rect;
        m_viewMin = new Vector2(view.X, view.Y);
        m_viewMax = new Vector2(view.XMax, view.YMax);
        var content = Content;
        if (content == null)
        {
            m_contentMin = m_viewMin;
            m_contentMax = m_viewMax;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        var toView = viewport.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var size = max - min;
        var viewSize = m_viewMax - m_viewMin;
        var pivot = content.Pivot;
        if (size.X < viewSize.X)
        {
            float extra = viewSize.X - size.X;
            min.X -= extra * pivot.X;
            max.X += extra * (1f - pivot.X);
        }
        if (size.Y < viewSize.Y)
        {
            float extra = viewSize.Y - size.Y;
            min.Y -= extra * pivot.Y;
            max.Y += extra * (1f - pivot.Y);
        }
        m_contentMin = min;
        m_contentMax = max;
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must go back to sit inside the edges (zero when free).</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovementType.Unrestricted)
        {
            return offset;
        }
        var min = m_contentMin + delta;
        var max = m_contentMax + delta;
        if (Horizontal)
        {
            if (min.X > m_viewMin.X)
            {
                offset.X = m_viewMin.X - min.X;
            }
            else if (max.X < m_viewMax.X)
            {
                offset.X = m_viewMax.X - max.X;
            }
        }
        if (Vertical)
        {
            if (max.Y < m_viewMax.Y)
            {
                offset.Y = m_viewMax.Y - max.Y;
            }
            else if (min.Y > m_viewMin.Y)
            {
                offset.Y = m_viewMin.Y - min.Y;
            }
        }
        return offset;
    }

    /// <summary>How much of an overshoot the elastic view gives way: at most the view's size, less per unit the farther out.</summary>
    private static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0f)
        {
            return 0f;
        }
        return (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1f))) * viewSize * MathF.Sign(overStretching);
    }

    /// <summary>A critically damped spring towards <paramref name="target"/> that arrives in about <paramref name="smoothTime"/> seconds.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        float change = current - target;
        float temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * exp;
        float result = target + ((change + temp) * exp);
        // Never overshoot the target.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = dt > 0f ? (result - target) / dt : 0f;
        }
        return result;
    }
}
