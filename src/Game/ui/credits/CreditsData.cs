using System.Text.Json.Serialization;
using Corvel.Core;
using Corvel.Core.Logging;
using Engine;

namespace Corvel.UI.Credits;

/// <summary>The names shown by the credits popup, authored in the game's "Credits" resource.</summary>
public sealed class CreditsData : DataAsset
{
    public const string ResourceName = "Credits";

    [JsonInclude] internal List<string> m_coreTeam = new();
    [JsonInclude] internal List<string> m_management = new();
    [JsonInclude] internal List<string> m_supportAndPublishing = new();
    [JsonInclude] internal List<string> m_specialThanks = new();

    public IReadOnlyList<string> CoreTeam => m_coreTeam ??= new();

    public IReadOnlyList<string> Management => m_management ??= new();

    public IReadOnlyList<string> SupportAndPublishing => m_supportAndPublishing ??= new();

    public IReadOnlyList<string> SpecialThanks => m_specialThanks ??= new();

    /// <summary>The "Credits" resource, or null (with an error in the log) when it is missing.</summary>
    public static CreditsData? LoadFromResources()
    {
        var data = Resources.Load<CreditsData>(ResourceName);
        if (data == null)
        {
            Log.Error(LogID.UI, "Unable to load credits assets! Make sure you have run Corvel/Import Credits!");
        }
        return data;
    }

    /// <summary>The names in order, each followed by a line break; empty for no names.</summary>
    public static string BlockFormat(IReadOnlyList<string>? list)
    {
        if (list == null || list.Count == 0)
        {
            return string.Empty;
        }
        using var scope = new SharedStringBuilderScope();
        var builder = scope.Builder;
        for (int i = 0; i < list.Count; i++)
        {
            builder.Append(list[i]).Append('\n');
        }
        return builder.ToString();
    }
}
