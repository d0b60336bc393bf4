using Engine;
using Engine.UI;

namespace Corvel.UI;

/// <summary>Setters that store a value only when it changed, so the caller marks its graphic dirty only then (the engine's <see cref="PropertySetter"/>).</summary>
public static class SetPropertyUtility
{
    public static bool SetColor(ref Color currentValue, Color newValue) => PropertySetter.SetColor(ref currentValue, newValue);

    public static bool SetClass<T>(ref T? currentValue, T? newValue)
        where T : class
        => PropertySetter.SetClass(ref currentValue, newValue);

    public static bool SetStruct<T>(ref T currentValue, T newValue)
        where T : struct
        => PropertySetter.SetStruct(ref currentValue, newValue);
}
