using Corvel.Localisation;
using Engine;

namespace Game.Tests.Localisation;

internal static class LocalisationHosting
{
    /// <summary>Runs a language load to its end, frame by frame; its result.</summary>
    public static bool LoadLanguage(this HeadlessHost host, string language)
    {
        var load = LocalisationManager.Instance.LoadAsync(language);
        Assert.True(host.StepUntil(() => load.IsComplete, 100), "the load never completed");
        return load.Data;
    }
}
