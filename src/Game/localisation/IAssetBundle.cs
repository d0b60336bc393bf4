using Corvel.Core.Async;

namespace Corvel.Localisation;

/// <summary>A bundle of named assets delivered at run time, read asynchronously.</summary>
public interface IAssetBundle
{
    /// <summary>Completes with the named asset, or null when the bundle has none of that name.</summary>
    AsyncOperation<object?> LoadAssetAsync(string name, Type type);
}
