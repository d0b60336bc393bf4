using System.Globalization;

namespace Engine;

/// <summary>A 128-bit hash value, four 32-bit words; written as 32 lower-case hexadecimal digits, word 0 first.</summary>
public readonly record struct Hash128(uint U0, uint U1, uint U2, uint U3)
{
    public bool IsValid => (U0 | U1 | U2 | U3) != 0;

    public override string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"{U0:x8}{U1:x8}{U2:x8}{U3:x8}");
}
