using System.Runtime.Intrinsics;

namespace Corvel.Core;

public static partial class JSON
{
    /// <summary>
    /// The finished compact text of keys written lately ("\"index\":"), by their place in their map and
    /// the map's depth (so that a record and the map nested in it keep theirs apart). The maps of a list
    /// of records hold the same key objects in the same order (the reader shares repeated keys), so a key
    /// that is the very object last written at its place is copied in one store instead of being checked
    /// again. One per thread; a nested write on the thread only replaces entries, each
    /// whole, so what is found is always the text of the key it is found for.
    /// </summary>
    private sealed class KeyTexts
    {
        // Sixteen places in each of four depths, the depth taken modulo four.
        public const int Places = 16;
        public const int Slots = Places * 4;
        // The quote, the key, the quote and the colon in one vector.
        public const int MaxKeyLength = 12;
        public const int TextRoom = 16;

        public readonly string?[] Keys = new string?[Slots];
        public readonly Vector128<byte>[] Texts = new Vector128<byte>[Slots];

        public static int Slot(int depth, int index) => ((depth & 3) << 4) | index;
    }

    [ThreadStatic]
    private static KeyTexts? s_keyTexts;

    private partial struct Serialiser
    {
        // Separator and cached text of the key at this place, when it is the same object; false, with
        // nothing written, otherwise.
        private bool TryWriteCachedKey(int index, string key)
        {
            KeyTexts cache = m_keyTexts;
            int slot = KeyTexts.Slot(m_depth, index);
            if ((uint)index >= KeyTexts.Places || !ReferenceEquals(cache.Keys[slot], key))
            {
                return false;
            }
            Span<byte> room = m_stringBuilder.Reserve(KeyTexts.TextRoom + 1);
            int n = 0;
            if (index > 0)
            {
                room[n++] = (byte)',';
            }
            cache.Texts[slot].CopyTo(room[n..]);
            m_stringBuilder.Offset += n + key.Length + 3;
            return true;
        }

        // Keeps the text just written for the key at this place; room holds it from its opening quote on,
        // with at least KeyTexts.TextRoom bytes.
        private readonly void KeepKeyText(int index, string key, ReadOnlySpan<byte> room)
        {
            if ((uint)index >= KeyTexts.Places || key.Length > KeyTexts.MaxKeyLength)
            {
                return;
            }
            int slot = KeyTexts.Slot(m_depth, index);
            m_keyTexts.Texts[slot] = Vector128.Create(room[..KeyTexts.TextRoom]);
            m_keyTexts.Keys[slot] = key;
        }
    }
}
