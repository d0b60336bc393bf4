using Engine;

namespace Tav;

/// <summary>The colony's hole. Here only its place in the scene; its own code completes the class.</summary>
public sealed partial class DuckHoleV2 : Component
{
}
