namespace Tav;

/// <summary>The egg's incubation popup. Only its enter record exists so far.</summary>
public sealed class EggHatchInfoPopup : UIPopup
{
    /// <summary>The tapped egg and its total incubation time in seconds.</summary>
    public sealed class EnterParams : ViewEnterParams
    {
        public Egg? Egg { get; set; }

        public float TotalTime { get; set; }
    }
}
