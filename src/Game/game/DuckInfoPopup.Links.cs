namespace Tav;

public sealed partial class DuckInfoPopup
{
    /// <summary>
    /// The reward popup's enter record for the clone offer: the duck, the placement and the offer's
    /// call-to-action record. The reward popup's own record type lives with that popup; it sets this when
    /// it is built into the game. Without it the trigger carries none.
    /// </summary>
    public static Func<DuckV2, string, CtaEvent?, ViewEnterParams?> CloneOfferParams { get; set; } = static (_, _, _) => null;
}
