using System.Numerics;

namespace Engine.UI;

/// <summary>Which way a slider or scrollbar grows as its value goes from 0 to 1.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

internal static class SliderDirectionExtensions
{
    public static int Axis(this SliderDirection d) => d is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    public static bool Reversed(this SliderDirection d) => d is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
}

/// <summary>Where a dragged handle lands along its track, for the slider and the scrollbar alike.</summary>
internal static class TrackDrag
{
    /// <summary>
    /// The value (0 to 1, in <paramref name="direction"/>) that puts the centre of a handle covering
    /// <paramref name="handleShare"/> of <paramref name="track"/> under the screen point, less the
    /// <paramref name="grabOffset"/> where the handle was held; the pointer at an end of the track is that end.
    /// False when the point misses the track's plane or the handle leaves no room to move.
    /// </summary>
    public static bool TryValueAt(RectTransform track, SliderDirection direction, float handleShare, Vector2 grabOffset, Vector2 screenPoint, Camera? camera, out float value)
    {
        value = 0f;
        int axis = direction.Axis();
        var r = track.Rect;
        float length = axis == 0 ? r.Width : r.Height;
        float free = length * (1f - handleShare);
        if (free <= 0f || !RectTransformUtility.ScreenPointToLocalPointInRectangle(track, screenPoint, camera, out var local))
        {
            return false;
        }
        var centre = local - grabOffset;
        float handleStart = (axis == 0 ? centre.X - r.X : centre.Y - r.Y) - (length * handleShare / 2f);
        float pointer = axis == 0 ? local.X - r.X : local.Y - r.Y;
        // The pointer at a drawn end of the track (or the handle within half a unit of it) is that end
        // exactly, wherever the handle was held: a volume dragged to its end is silence, not a whisper.
        float v = handleStart <= 0.5f || pointer <= 0.5f ? 0f
            : handleStart >= free - 0.5f || pointer >= length - 0.5f ? 1f
            : handleStart / free;
        value = direction.Reversed() ? 1f - v : v;
        return true;
    }
}
