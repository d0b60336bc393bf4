using System.Globalization;

namespace Tav;

/// <summary>
/// Count-of-total texts. Every language writes the count first: the digits and the slash between them
/// form one left-to-right run, so an Arabic line shows "04/45" as its readers write a fraction, where a
/// reversed "45\04" would read as 45 of 4.
/// </summary>
public static class LocalisationUtils
{
    /// <summary>"3/10".</summary>
    public static string OutOf(int a, int b)
        => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", a, b);

    /// <summary>"07/50" (at least two digits each).</summary>
    public static string OutOfPadded(int a, int b)
        => string.Format(CultureInfo.InvariantCulture, "{0:00}/{1:00}", a, b);
}
