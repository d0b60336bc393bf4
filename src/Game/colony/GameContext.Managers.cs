using Engine;

namespace Tav;

// Managers the registry refers to whose own files complete them.

/// <summary>The player profile: saves and restores the colony.</summary>
public sealed partial class PlayerProfile : Component
{
}

/// <summary>The game's sound.</summary>
public sealed partial class AudioManager : Component
{
}

/// <summary>The main and storage areas.</summary>
public sealed partial class AreaManager : Component
{
}

/// <summary>The scene's nests.</summary>
public sealed partial class NestManager : Component
{
}
