using Engine;

namespace Corvel.Core.Logging;

/// <summary>An authored list of debug categories with a switch and a colour each. Nothing reads it yet.</summary>
public sealed class DebugCategories : DataAsset
{
    public Category[] categories = Array.Empty<Category>();

    public sealed class Category
    {
        public string name = string.Empty;
        public bool log = true;
        public string color = "#000000ff";
    }
}
