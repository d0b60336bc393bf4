using System.Text.Json.Serialization;
using Engine;

namespace Tav;

/// <summary>The hole's monster events.</summary>
public sealed partial class HoleEventDatabase : DataAsset
{
    [JsonInclude]
    internal HoleEventDatabaseObject[] m_holeEvents = Array.Empty<HoleEventDatabaseObject>();

    public HoleEventDatabaseObject[] HoleEvents => m_holeEvents;

    /// <summary>The first row with exactly this id, or none.</summary>
    public HoleEventDatabaseObject? GetEventById(string id)
    {
        foreach (var row in m_holeEvents)
        {
            if (string.Equals(row.Id, id, StringComparison.Ordinal))
            {
                return row;
            }
        }
        return null;
    }
}

/// <summary>One monster event; its id is also the monster's collection id and a monster egg's source.</summary>
[Serializable]
public sealed partial class HoleEventDatabaseObject
{
    [JsonInclude]
    internal string m_id = string.Empty;

    [JsonInclude]
    internal string[] m_eggHeads = Array.Empty<string>();

    public string Id => m_id;

    /// <summary>A uniformly chosen egg-head id (one draw in [0, count)); none, without a draw, when the list is empty.</summary>
    public string? RandomEggHeadId()
        => ListUtils.RandomItem(m_eggHeads);
}
