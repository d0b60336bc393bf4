using Engine;

namespace Corvel.Core;

/// <summary>Sets the immediate-mode drawing colour of editor tools and puts the previous one back on dispose.</summary>
public sealed class GUIColourScope : IDisposable
{
    private readonly Color m_prevColour;

    public GUIColourScope(Color colour)
    {
        m_prevColour = CurrentColour;
        CurrentColour = colour;
    }

    /// <summary>The colour editor drawing uses now.</summary>
    public static Color CurrentColour { get; set; } = Color.White;

    public void Dispose() => CurrentColour = m_prevColour;
}
