/*
 * Models a reward as a list of items plus optional values, and converts it from and to a backend
 * tree. CreateFromDataTree sends each item tree through AddItem to Item.FromDataTree and reads the
 * ranks and partition through Optional; ToDataTree builds the tree again. Reading is lenient: a
 * value that does not read leaves a default behind and does not fail the reward. LimitedTimeEvent
 * uses both directions for its rewards, and RewardService reads a claimed one.
 */
namespace Corvel.Vantor.Services;

/// <summary>A reward: its items, an optional rank window and partition, and the identifier it is claimed by.</summary>
public sealed class Reward
{
    public sealed class Item
    {
        public long Type { get; set; }

        public long Quantity { get; set; }

        public string? Data { get; set; }

        public static Item FromDataTree(IReadOnlyDictionary<string, object?> tree)
        {
            // Fields that do not read keep these defaults, so a tree holding only a type of 3
            // gives Type 3, Quantity 0 and null Data.
            var item = new Item();
            if (Helpers.TryGetNumericValue(tree, "type", 0L, out long type))
            {
                item.Type = type;
            }
            if (Helpers.TryGetNumericValue(tree, "amount", 0L, out long amount))
            {
                // The key is "amount" although the property is Quantity; ToDataTree has to use the
                // same key for an item to survive a round trip.
                item.Quantity = amount;
            }
            if (Helpers.TryGetTypedValue(tree, "data", (string?)null, out string? data))
            {
                item.Data = data;
            }
            return item;
        }

        public Dictionary<string, object?> ToDataTree() => new(StringComparer.Ordinal)
        {
            ["type"] = Type,
            ["amount"] = Quantity,
            ["data"] = Data,
        };
    }

    /// <summary>
    /// Items returns this same list, so an item added later also shows in a reference taken
    /// earlier.
    /// </summary>
    private readonly List<Item> m_items = new();

    public IReadOnlyList<Item> Items => m_items;

    public int? MinRank { get; set; }

    public int? MaxRank { get; set; }

    public int? Partition { get; set; }

    public string? GUID { get; set; }

    public void AddItem(IReadOnlyDictionary<string, object?> tree) => m_items.Add(Item.FromDataTree(tree));

    /// <summary>The reward of a tree; null only for a null tree. Every key is optional.</summary>
    public static Reward? CreateFromDataTree(IReadOnlyDictionary<string, object?>? tree)
    {
        if (tree == null)
        {
            return null;
        }
        var reward = new Reward();
        if (Helpers.TryGetTypedValue(tree, "items", (List<object?>?)null, out var items))
        {
            foreach (object? element in items!)
            {
                // Elements that are not objects are skipped, so Items can be shorter than the list
                // in the tree.
                if (element is Dictionary<string, object?> itemTree)
                {
                    reward.AddItem(itemTree);
                }
            }
        }
        // Null and 0 mean different things in these three: a missing key gives null and is not
        // written back, while a given 0 stays 0 and is written.
        reward.MinRank = Optional(tree, "lb_min_rank");
        reward.MaxRank = Optional(tree, "lb_max_rank");
        reward.Partition = Optional(tree, "lb_partition");
        if (Helpers.TryGetTypedValue(tree, "guid", (string?)null, out string? guid))
        {
            reward.GUID = guid;
        }
        return reward;
    }

    /// <summary>The tree form; the GUID is not written (it only names a reward to claim).</summary>
    public Dictionary<string, object?> ToDataTree()
    {
        var tree = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (MinRank.HasValue)
        {
            tree["lb_min_rank"] = (long)MinRank.Value;
        }
        if (MaxRank.HasValue)
        {
            tree["lb_max_rank"] = (long)MaxRank.Value;
        }
        if (Partition.HasValue)
        {
            tree["lb_partition"] = (long)Partition.Value;
        }
        var items = new List<object?>(m_items.Count);
        foreach (var item in m_items)
        {
            items.Add(item.ToDataTree());
        }
        // Written even when empty, unlike the rank and partition keys.
        tree["items"] = items;
        return tree;
    }

    private static int? Optional(IReadOnlyDictionary<string, object?> tree, string key)
        => Helpers.TryGetNumericValue(tree, key, 0, out int value) ? value : null;
}
