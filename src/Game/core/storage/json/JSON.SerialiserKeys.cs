using System.Runtime.Intrinsics;

namespace Corvel.Core;

public static partial class JSON
{
    /// <summary>
    /// The finished compact text of keys written lately ("\"index\":"), by their place in their map. The
    /// maps of a list of records hold the same key objects in the same order (the reader shares repeated
    /// keys), so a key that is the very object last written at its place is copied in one store instead
    /// of being checked again. One per thread; a nested write on the thread only replaces entries, each
    /// whole, so what is found is always the text of the key it is found for.
    /// </summary>
    private sealed class KeyTexts
    {
        public const int Places = 32;
        // The quote, the key, the quote and the colon in one vector.
        public const int MaxKeyLength = 12;
        public const int TextRoom = 16;

        public readonly string?[] Keys = new string?[Places];
        public readonly Vector128<byte>[] Texts = new Vector128<byte>[Places];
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
            if ((uint)index >= KeyTexts.Places || !ReferenceEquals(cache.Keys[index], key))
            {
                return false;
            }
            Span<byte> room = m_stringBuilder.Reserve(KeyTexts.TextRoom + 1);
            int n = 0;
            if (index > 0)
            {
                room[n++] = (byte)',';
            }
            cache.Texts[index].CopyTo(room[n..]);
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
            m_keyTexts.Texts[index] = Vector128.Create(room[..KeyTexts.TextRoom]);
            m_keyTexts.Keys[index] = key;
        }
    }
}
