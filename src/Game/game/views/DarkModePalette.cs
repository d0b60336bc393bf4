using Corvel.UI;
using Tav.Utils;

namespace Tav;

/// <summary>
/// Switches the interface palette to its dark-mode set while dark mode is on, so that colours named by
/// key (in text markup and styles, and the palette's colour items) follow dark mode as the views' own
/// colours do. Placed beside the settings; a palette without the set is left alone.
/// </summary>
public sealed class DarkModePalette : DarkModeSwapper
{
    /// <summary>The palette's override set for dark mode, as authored in data/ui/MasterColourList.json.</summary>
    public const string DarkSet = "dark";

    protected override void Apply(bool isDarkMode)
    {
        var palette = MasterColourList.Instance;
        if (palette == null)
        {
            return;
        }
        // Only a change is published: every label of the game redraws on one.
        int dark = palette.OverrideIndexOf(DarkSet);
        if (dark < 0)
        {
            return;
        }
        if (isDarkMode && palette.ActiveOverrideIndex != dark)
        {
            palette.SetActiveOverride(dark);
        }
        else if (!isDarkMode && palette.ActiveOverrideIndex == dark)
        {
            palette.UnsetActiveOverride();
        }
    }

    // The palette is the process's: a game that ends (or a test world) leaves it in its normal set.
    protected override void OnDisabled()
    {
        base.OnDisabled();
        Apply(false);
    }
}
