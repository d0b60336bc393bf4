namespace Corvel.Core.Platform;

/// <summary>Reads override values for configuration fields; null when none is stored.</summary>
public interface IDebugConfigReader : IDisposable
{
    object? Load(DebugConfig.Value value);
}

/// <summary>Writes the tree of settings for a settings screen; nothing in this system implements it.</summary>
public interface IDebugConfigWriter
{
    void Save(DebugConfig.Screen screen);

    void Save(DebugConfig.Group group);

    void Save(DebugConfig.Value value);
}

/// <summary>No override store on this platform: every field keeps its value.</summary>
public sealed class DebugConfigReader_Stub : IDebugConfigReader
{
    public object? Load(DebugConfig.Value value) => null;

    public void Dispose()
    {
    }
}
