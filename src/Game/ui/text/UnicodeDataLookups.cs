using Corvel.Core.Collections;

namespace Corvel.UI;

/// <summary>Bidirectional class per 16-bit character.</summary>
[Serializable]
public sealed class UnicodeDataLookup : StaticCompactGapArray<UnicodeDataItem>
{
}

/// <summary>Contextual forms per Arabic letter.</summary>
[Serializable]
public sealed class ArabicLetterVariantLookup : StaticCompactGapArray<ArabicLetterVariant>
{
}

/// <summary>Partner and kind per paired bracket.</summary>
[Serializable]
public sealed class BracketDataLookup : StaticCompactGapArray<BracketData>
{
}
