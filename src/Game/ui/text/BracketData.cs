using System.Globalization;

namespace Corvel.UI;

/// <summary>A paired bracket: its partner, and whether it opens or closes a pair.</summary>
[Serializable]
public struct BracketData
{
    public char MatchingBracket;
    public bool Opening;

    public BracketData(char matchingBracket, bool opening)
    {
        MatchingBracket = matchingBracket;
        Opening = opening;
    }

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "'{0}' 0x{1}; {2}", MatchingBracket, ((int)MatchingBracket).ToString("X4", CultureInfo.InvariantCulture), Opening ? "opening" : "closing");
}
