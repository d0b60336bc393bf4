using System.Collections;
using Engine;

namespace Corvel.Core.GameObjectPool;

/// <summary>What to prewarm in a scope. A profile serves one active scope at a time.</summary>
public abstract class AObjectPoolPrewarmerProfile : DataAsset
{
    /// <summary>The active scope using this profile, or <see cref="ObjectPoolScope.InvalidScopeID"/>.</summary>
    public int ActiveScopeID { get; set; } = ObjectPoolScope.InvalidScopeID;

    /// <summary>A frame-stepped routine that fills the scope's sets.</summary>
    public abstract IEnumerator Prewarm(ObjectPoolScope scope, uint fpsTarget);
}
