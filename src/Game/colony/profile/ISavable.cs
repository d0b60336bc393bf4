namespace Tav;

/// <summary>
/// An object the player profile saves. <see cref="Save"/> adds text keys and text values to the map;
/// <see cref="Load"/> reads the same keys back from the map decoded from the saved JSON text.
/// </summary>
public interface ISavable
{
    void Save(Dictionary<string, string> values);

    void Load(Dictionary<string, object> values);
}
