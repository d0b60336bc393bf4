namespace Tav;

/// <summary>
/// The sound event paths of the game's screens and popups, registered by <see cref="UISoundBank"/>:
/// what a view names when it plays a sound of its own. They play through <see cref="ColonySounds.PlayOneShot"/>
/// like the colony's, on the effects bus.
/// </summary>
public static class UISounds
{
    /// <summary>A button pressed down (the game's button, by default).</summary>
    public const string ButtonPress = "event:/UI/Buttons/ButtonPress01";

    /// <summary>A button let go over itself: its click (the game's button, by default).</summary>
    public const string ButtonRelease = "event:/UI/Buttons/ButtonRelease01";

    /// <summary>A switch turned on (a mute toggle, a setting); its sound is in the colony's bank.</summary>
    public const string ToggleOn = ColonySounds.ToggleOn;

    /// <summary>A switch turned off; its sound is in the colony's bank.</summary>
    public const string ToggleOff = ColonySounds.ToggleOff;

    /// <summary>An egg looked at closely (the incubation popup opening).</summary>
    public const string Inspect = "event:/UI/Popups/EggInspect";

    /// <summary>A tap cracking the egg on the reveal screen.</summary>
    public const string Crack = "event:/UI/Reveal/Crack";

    /// <summary>The egg breaking open on the reveal screen, showing its duck.</summary>
    public const string Open = "event:/UI/Reveal/Open";

    /// <summary>A duck's card coming up.</summary>
    public const string Popup = "event:/UI/Popups/DuckInfoOpen";

    /// <summary>A duck marked as a favourite.</summary>
    public const string FavouriteOn = "event:/UI/Toggles/FavouriteOn";

    /// <summary>A duck's favourite mark taken off.</summary>
    public const string FavouriteOff = "event:/UI/Toggles/FavouriteOff";

    /// <summary>One row of the traits widget popping open.</summary>
    public const string TraitPop = "event:/UI/Traits/TraitPop";

    /// <summary>Every path above that this bank registers (all but the toggles), in its order.</summary>
    public static IReadOnlyList<string> Events { get; } = new[]
    {
        ButtonPress, ButtonRelease,
        Inspect, Crack, Open, Popup,
        FavouriteOn, FavouriteOff, TraitPop,
    };
}
