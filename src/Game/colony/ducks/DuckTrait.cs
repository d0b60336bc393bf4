using Engine;

namespace Tav;

/// <summary>A part marker left on older duck pictures; it does nothing.</summary>
public sealed class DuckTrait : Component
{
}
