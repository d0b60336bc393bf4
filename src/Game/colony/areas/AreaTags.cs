namespace Tav;

/// <summary>The two play areas.</summary>
public enum AreaTags
{
    MainArea = 0,
    StorageArea = 1,
}
