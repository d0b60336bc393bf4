namespace Tav;

/// <summary>The duck's information popup. Only its enter record exists so far.</summary>
public sealed class DuckInfoPopup : UIPopup
{
    /// <summary>The tapped duck.</summary>
    public sealed class EnterParams : ViewEnterParams
    {
        public DuckV2? Duck { get; set; }
    }
}
