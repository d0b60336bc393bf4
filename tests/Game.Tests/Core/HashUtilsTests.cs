/*
 * Tests that ByteArrayToHash128 builds four 32-bit words from the first 16 bytes, lowest byte
 * first, and refuses a shorter array.
 */
using Corvel.Core;
using Engine;

namespace Game.Tests.Core;

[Collection(Game.Tests.ProcessWideState.NoProcessState)]
public class HashUtilsTests
{
    [Fact]
    public void BytesMakeA128BitHashLittleEndianWordByWord()
    {
        // Bytes 78 56 34 12 become 0x12345678; the seventeenth byte is ignored.
        var bytes = new byte[] { 1, 0, 0, 0, 0x78, 0x56, 0x34, 0x12, 0xFF, 0xFF, 0xFF, 0xFF, 0, 0, 0, 0x80, 9 };
        var hash = HashUtils.ByteArrayToHash128(bytes);
        Assert.Equal(new Hash128(1, 0x12345678, 0xFFFFFFFF, 0x80000000), hash);
        Assert.Equal("0000000112345678ffffffff80000000", hash.ToString());
        Assert.Throws<ArgumentException>(() => HashUtils.ByteArrayToHash128(new byte[15]));
    }
}
