namespace Engine.UI;

/// <summary>
/// Setters that store a value only when it differs from the one held and say whether they did, so a
/// property marks its component dirty only on a real change: <c>if (PropertySetter.SetStruct(ref m_x, value)) SetDirty();</c>
/// </summary>
public static class PropertySetter
{
    public static bool SetColor(ref Color currentValue, Color newValue)
    {
        if (currentValue.R == newValue.R && currentValue.G == newValue.G && currentValue.B == newValue.B && currentValue.A == newValue.A)
        {
            return false;
        }
        currentValue = newValue;
        return true;
    }

    /// <summary>References: unchanged when both are absent or the held one equals the new one.</summary>
    public static bool SetClass<T>(ref T? currentValue, T? newValue)
        where T : class
    {
        if ((currentValue == null && newValue == null) || (currentValue != null && currentValue.Equals(newValue)))
        {
            return false;
        }
        currentValue = newValue;
        return true;
    }

    public static bool SetStruct<T>(ref T currentValue, T newValue)
        where T : struct
    {
        if (EqualityComparer<T>.Default.Equals(currentValue, newValue))
        {
            return false;
        }
        currentValue = newValue;
        return true;
    }
}
