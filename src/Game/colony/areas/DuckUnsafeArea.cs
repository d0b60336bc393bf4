namespace Tav;

/// <summary>Ground a duck cannot be left on: it counts the zones a duck is inside, so overlapping zones add up.</summary>
public sealed class DuckUnsafeArea : DuckZone
{
    protected override void Enter(DuckV2 duck) => duck.UnsafeZoneCounter++;

    protected override void Leave(DuckV2 duck) => duck.UnsafeZoneCounter--;
}
