namespace Tav;

public sealed partial class DuckDNA
{
    /// <summary>A new genome with every field of this one (parts are shared, as they are between all genomes).</summary>
    public DuckDNA Copy() => (DuckDNA)MemberwiseClone();
}
