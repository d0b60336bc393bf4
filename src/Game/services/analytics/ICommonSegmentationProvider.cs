namespace Corvel.Analytics;

/// <summary>Adds shared attributes to every event sent with common segmentation.</summary>
public interface ICommonSegmentationProvider
{
    void AttachCommonSegmentationParams(AnalyticEvent e);
}
