namespace Corvel.Core;

/// <summary>How a component singleton may come into being and how long it lives.</summary>
[Flags]
public enum CreationFlags
{
    /// <summary>The instance must already be registered (placed in a scene and woken).</summary>
    None = 0,

    /// <summary>Instance may create a root object carrying the component.</summary>
    AllowAutomaticCreation = 1,

    /// <summary>Instance may search the loaded scenes for the component.</summary>
    AllowFindObjects = 2,

    /// <summary>The registered component's object survives scene loads.</summary>
    DontDestroyOnLoad = 4,
}
