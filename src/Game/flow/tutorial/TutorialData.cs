using System.Text.Json.Serialization;
using Engine;

namespace Corvel.Tutorial;

/// <summary>Every tutorial of the game, in the order the manager checks them each frame (their priority).</summary>
public sealed class TutorialDataFile : DataAsset
{
    [JsonInclude] internal List<TutorialData> m_allTutorials = new();

    public List<TutorialData> AllTutorials => m_allTutorials ??= new();
}

/// <summary>
/// One tutorial: skip conditions, start conditions and its steps in order. Identified by its asset name.
/// Steps and conditions are authored with a "$type" naming their class.
/// </summary>
public sealed class TutorialData : DataAsset
{
    [JsonInclude, JsonConverter(typeof(TutorialAssetListConverter<ATutorialCondition>))]
    internal List<ATutorialCondition> m_skipConditions = new();

    [JsonInclude, JsonConverter(typeof(TutorialAssetListConverter<ATutorialCondition>))]
    internal List<ATutorialCondition> m_conditions = new();

    [JsonInclude, JsonConverter(typeof(TutorialAssetListConverter<ATutorialAction>))]
    internal List<ATutorialAction> m_actions = new();

    [JsonInclude] internal bool m_saveOnComplete = true;
    [JsonInclude] internal bool m_isEnabled = true;

    // Authoring aids; nothing at run time reads them.
    [JsonInclude] internal string m_editorColor = "#FFFFFF";
    [JsonInclude] internal string m_editorDescription = string.Empty;

    public string TutorialId => Name;

    public bool SaveOnComplete => m_saveOnComplete;

    public bool IsEnabled => m_isEnabled;

    public List<ATutorialCondition> SkipConditions => m_skipConditions ??= new();

    public List<ATutorialCondition> Conditions => m_conditions ??= new();

    public List<ATutorialAction> Actions => m_actions ??= new();
}
