namespace Corvel.UI;

/// <summary>What the Unicode table keeps per character: its bidirectional class.</summary>
[Serializable]
public struct UnicodeDataItem
{
    public BidiType BidiType;

    public UnicodeDataItem(BidiType bidiType)
    {
        BidiType = bidiType;
    }

    public override readonly string ToString() => BidiType.ToString();
}
