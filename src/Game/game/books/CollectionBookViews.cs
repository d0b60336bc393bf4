using Corvel.Core.Storage;
using Profile;

namespace Tav;

/// <summary>How often the player opened the collection: the stored counter the account's analytics report.</summary>
public static class CollectionBookViews
{
    public const string Key = UserManager.DucktionaryViewsKey;

    /// <summary>The views counted so far (0 when none is stored).</summary>
    public static int Stored => StoredCounters.GetInt(Key, 0);

    /// <summary>One more view; it reaches the store's file with the next flush.</summary>
    public static void Count() => KeyValueStorage.SetValue(Key, Stored + 1);
}
