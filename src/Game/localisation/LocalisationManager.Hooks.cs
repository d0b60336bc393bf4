namespace Corvel.Localisation;

public partial class LocalisationManager
{
    // A hook kept for a per-language step after loading; the game needs none, so it is empty and unused.
    private void OnLanguageUpdated(string language)
    {
    }
}
