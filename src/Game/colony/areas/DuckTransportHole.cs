namespace Tav;

/// <summary>A drop hole: a duck over it is marked as over the hole, whatever the hole's state.</summary>
public sealed class DuckTransportHole : DuckZone
{
    protected override void Enter(DuckV2 duck) => duck.IsOverDuckHole = true;

    protected override void Leave(DuckV2 duck) => duck.IsOverDuckHole = false;
}
