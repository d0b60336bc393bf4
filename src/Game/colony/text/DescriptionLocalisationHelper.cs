using System.Globalization;
using Corvel.Core;
using Corvel.Localisation;
using Engine;

namespace Tav.Localisation;

/// <summary>
/// The two-part description of a duck. A genome keeps two indices in the full ranges; they are
/// mapped into the range the current language actually translates, so a language with fewer texts
/// still shows a complete description.
/// </summary>
public sealed class DescriptionLocalisationHelper : SimpleSingleton<DescriptionLocalisationHelper>
{
    public const int MAX_DESC_A = 336;
    public const int MAX_DESC_B = 328;

    private int m_maxDescA = -1;
    private int m_maxDescB = -1;

    public DescriptionLocalisationHelper()
    {
        FindTranslatedRange();
        LocalisationManager.OnLanguageChangedEvent += FindTranslatedRange;
    }

    /// <summary>The highest translated index of each key family; -1 until one was found.</summary>
    public int MaxDescA => m_maxDescA;

    public int MaxDescB => m_maxDescB;

    /// <summary>Two draws: one in [1, 336] and one in [1, 328].</summary>
    public static (int, int) RandomDescriptions()
        => (GameRandom.Range(1, MAX_DESC_A + 1), GameRandom.Range(1, MAX_DESC_B + 1));

    public string LocaliseDescription(int a, int b)
    {
        int indexA = m_maxDescA == -1 ? 1 : (a % m_maxDescA) + 1;
        int indexB = m_maxDescB == -1 ? 1 : (b % m_maxDescB) + 1;
        var manager = LocalisationManager.Instance;
        string first = manager.Translate(KeyA(indexA));
        string second = manager.Translate(KeyB(indexB));
        // Chinese and Japanese set no space after their full-width punctuation: the halves join without one.
        return EndsInFullWidthPunctuation(first)
            ? string.Concat(first, second)
            : string.Format(CultureInfo.InvariantCulture, "{0} {1}", first, second);
    }

    /// <summary>Whether the text ends in a CJK or full-width punctuation mark ("，", "、", "。").</summary>
    internal static bool EndsInFullWidthPunctuation(string text)
    {
        if (text.Length == 0)
        {
            return false;
        }
        char last = text[^1];
        return (last >= '\u3000' && last <= '\u303F') || (last >= '\uFF00' && last <= '\uFF65' && char.IsPunctuation(last));
    }

    public override void Dispose() => LocalisationManager.OnLanguageChangedEvent -= FindTranslatedRange;

    internal static string KeyA(int index) => string.Format(CultureInfo.InvariantCulture, "description.a_{0:D2}", index);

    internal static string KeyB(int index) => string.Format(CultureInfo.InvariantCulture, "description.b_{0:D2}", index);

    private void FindTranslatedRange()
    {
        m_maxDescA = HighestTranslated(MAX_DESC_A, KeyA, m_maxDescA);
        m_maxDescB = HighestTranslated(MAX_DESC_B, KeyB, m_maxDescB);
    }

    private static int HighestTranslated(int max, Func<int, string> key, int previous)
    {
        var manager = LocalisationManager.Instance;
        for (int n = max; n >= 1; n--)
        {
            string id = key(n);
            if (manager.TryTranslate(id, out string? text) && !string.IsNullOrEmpty(text) && text != "#" + id)
            {
                return n;
            }
        }
        return previous;
    }
}
