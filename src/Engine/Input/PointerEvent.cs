using System.Numerics;

namespace Engine;

public enum PointerEventKind
{
    Down,
    Up,
}

/// <summary>One press or release of the pointer, where it happened (screen pixels, bottom-left origin).</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);
