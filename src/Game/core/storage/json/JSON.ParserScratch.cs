using System.Text;

namespace Corvel.Core;

public static partial class JSON
{
    /// <summary>
    /// Per-thread working memory of the reader: members and items of the containers being read
    /// (so each finished container is allocated once at its exact size) and recently read keys
    /// (object keys repeat across records; reusing their strings saves most key allocations).
    /// </summary>
    private sealed class ParserScratch
    {
        private const int KeyCacheSize = 256;
        private const int MaxCachedKeyLength = 32;
        // Stacks that grew past this many slots are not kept for the next read.
        private const int KeptStackLimit = 16384;

        [ThreadStatic]
        private static ParserScratch? s_threadScratch;

        public KeyValuePair<string, object?>[] Members = new KeyValuePair<string, object?>[64];
        public int MemberCount;
        public object?[] Items = new object?[256];
        public int ItemCount;
        private readonly string?[] m_keys = new string?[KeyCacheSize];

        public static ParserScratch Take()
        {
            var scratch = s_threadScratch ?? new ParserScratch();
            s_threadScratch = null;
            return scratch;
        }

        public static void Return(ParserScratch scratch)
        {
            scratch.Members.AsSpan(0, scratch.MemberCount).Clear();
            scratch.Items.AsSpan(0, scratch.ItemCount).Clear();
            scratch.MemberCount = 0;
            scratch.ItemCount = 0;
            if (scratch.Members.Length > KeptStackLimit)
            {
                scratch.Members = new KeyValuePair<string, object?>[64];
            }
            if (scratch.Items.Length > KeptStackLimit)
            {
                scratch.Items = new object?[256];
            }
            s_threadScratch = scratch;
        }

        public void PushMember(string key, object? value)
        {
            if (MemberCount == Members.Length)
            {
                Array.Resize(ref Members, Members.Length * 2);
            }
            Members[MemberCount++] = new KeyValuePair<string, object?>(key, value);
        }

        public void PushItem(object? value)
        {
            if (ItemCount == Items.Length)
            {
                Array.Resize(ref Items, Items.Length * 2);
            }
            Items[ItemCount++] = value;
        }

        public Dictionary<string, object?> PopMap(int start)
        {
            var map = new Dictionary<string, object?>(MemberCount - start);
            for (int i = start; i < MemberCount; i++)
            {
                // Indexer, not Add: a repeated key keeps its first place and the last value.
                map[Members[i].Key] = Members[i].Value;
            }
            DropMembers(start);
            return map;
        }

        public void DropMembers(int start)
        {
            Members.AsSpan(start, MemberCount - start).Clear();
            MemberCount = start;
        }

        public List<object?> PopList(int start)
        {
            var list = new List<object?>(ItemCount - start);
            list.AddRange(Items.AsSpan(start, ItemCount - start));
            DropItems(start);
            return list;
        }

        public void DropItems(int start)
        {
            Items.AsSpan(start, ItemCount - start).Clear();
            ItemCount = start;
        }

        /// <summary>A string for short plain-ASCII key bytes, reused when the same key was read before.</summary>
        public string? CachedKey(ReadOnlySpan<byte> key)
        {
            if (key.Length == 0)
            {
                return string.Empty;
            }
            if (key.Length > MaxCachedKeyLength)
            {
                return null;
            }
            uint hash = (uint)key.Length * 0x9E3779B1u ^ key[0] ^ ((uint)key[^1] << 8) ^ ((uint)key[key.Length >> 1] << 16);
            int slot = (int)((hash ^ (hash >> 13)) * 0x85EBCA6Bu >> 24);
            string? cached = m_keys[slot];
            if (cached != null && cached.Length == key.Length && Ascii.Equals(key, cached))
            {
                return cached;
            }
            if (!Ascii.IsValid(key))
            {
                return null;
            }
            string text = Encoding.ASCII.GetString(key);
            m_keys[slot] = text;
            return text;
        }
    }
}
