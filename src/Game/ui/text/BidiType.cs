namespace Corvel.UI;

/// <summary>
/// Bidirectional character classes. The numeric order matters: the class predicates of
/// <see cref="BidiEmbedding"/> are range tests over it (see <see cref="BidiTypeConst"/>).
/// </summary>
public enum BidiType : byte
{
    Unknown = 0,
    L = 1,
    R = 2,
    AL = 3,
    EN = 4,
    ES = 5,
    ET = 6,
    AN = 7,
    CS = 8,
    NSM = 9,
    BN = 10,
    B = 11,
    S = 12,
    WS = 13,
    ON = 14,
    LRE = 15,
    LRO = 16,
    RLE = 17,
    RLO = 18,
    PDF = 19,
    LRI = 20,
    RLI = 21,
    FSI = 22,
    PDI = 23,
}

/// <summary>Exclusive bounds of the ranges of <see cref="BidiType"/> that form each class group.</summary>
public static class BidiTypeConst
{
    public const int BIDI_STRONG_TYPE_RANGE_START = 0;
    public const int BIDI_STRONG_TYPE_RANGE_END = 4;
    public const int BIDI_NEUTRAL_TYPE_RANGE_START = 10;
    public const int BIDI_NEUTRAL_TYPE_RANGE_END = 15;
    public const int BIDI_EXPLICIT_FORMATTING_TYPE_RANGE_START = 14;
    public const int BIDI_EXPLICIT_FORMATTING_TYPE_RANGE_END = 20;
    public const int BIDI_ISOLATE_FORMATTING_TYPE_RANGE_START = 19;
    public const int BIDI_ISOLATE_FORMATTING_TYPE_RANGE_END = 24;
}
