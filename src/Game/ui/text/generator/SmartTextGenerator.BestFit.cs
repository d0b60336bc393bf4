namespace Corvel.UI;

public partial class SmartTextGenerator
{
    /// <summary>
    /// The largest size from min to max at which the text fits the area: one measurement scaled in Overflow
    /// mode, a bisection of word-wrapped measurements in the others. Never 0, never beyond max, and finite
    /// for an empty text or an area of no size.
    /// </summary>
    private int CalculateBestFitFontSize()
    {
        int min = m_settings.resizeTextMinSize;
        int max = m_settings.resizeTextMaxSize;
        int lo = min;
        int hi = max + 1;
        float areaWidth = m_settings.generationExtents.X;
        float areaHeight = m_settings.generationExtents.Y;
        if (m_settings.horizontalOverflow == HorizontalWrapMode.Overflow)
        {
            int mid = (lo + hi) / 2;
            int fontSize = m_settings.fontSize;
            m_settings.fontSize = mid;
            CalculateDimension();
            m_settings.fontSize = fontSize;
            // The cache now holds the probe's measurement, not the text's.
            m_sizeIsCached = false;
            // An axis without extent (an empty text is 0 wide) does not limit the size.
            float widthRatio = m_cachedWidth > 0 ? areaWidth / m_cachedWidth : float.PositiveInfinity;
            float heightRatio = m_cachedHeight > 0 ? areaHeight / m_cachedHeight : float.PositiveInfinity;
            float ratio = Math.Min(widthRatio, heightRatio);
            if (float.IsNaN(ratio) || float.IsPositiveInfinity(ratio))
            {
                return Math.Max(max, 1);
            }
            double size = Math.Truncate((double)mid * ratio);
            return (int)Math.Clamp(size, 1, Math.Max(max, 1));
        }

        if (lo > hi)
        {
            return Math.Max(lo, 1);
        }
        int best = lo;
        while (true)
        {
            int mid = (lo + hi) / 2;
            float height = MeasureWrappedHeight(mid);
            if (height > areaHeight)
            {
                if (lo >= mid)
                {
                    break;
                }
                hi = mid - 1;
            }
            else
            {
                best = Math.Max(best, mid);
                if (mid >= hi)
                {
                    break;
                }
                lo = mid + 1;
            }
        }
        return Math.Max(Math.Min(best, max), 1);
    }

    private float MeasureWrappedHeight(int size)
    {
        m_measuredHeight = 0;
        m_lineCount = 0;
        TextWalkerWordWrap(size, false, m_measureHeightLine);
        return m_measuredHeight;
    }
}
