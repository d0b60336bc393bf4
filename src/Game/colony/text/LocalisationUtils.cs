using System.Globalization;
using Corvel.Localisation;

namespace Tav;

/// <summary>Count-of-total texts, written the other way round for Arabic.</summary>
public static class LocalisationUtils
{
    private const string Arabic = "arabic";

    /// <summary>"3/10", or "10\3" in Arabic.</summary>
    public static string OutOf(int a, int b)
        => string.Format(CultureInfo.InvariantCulture, IsArabic() ? "{1}\\{0}" : "{0}/{1}", a, b);

    /// <summary>"07/50" (at least two digits each), or "50\07" in Arabic.</summary>
    public static string OutOfPadded(int a, int b)
        => string.Format(CultureInfo.InvariantCulture, IsArabic() ? "{1:00}\\{0:00}" : "{0:00}/{1:00}", a, b);

    private static bool IsArabic() => LocalisationManager.Instance.CurrentLanguage == Arabic;
}
