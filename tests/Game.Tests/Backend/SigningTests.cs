/*
 * Checks how backend requests are signed and how their bodies are masked for logs. Theory cases
 * fix the derived key and the message hash as golden values, and ServerKeys recomputes the hash
 * from the same secret so that client and server are compared with each other as well as with the
 * constant. The path under test runs from SigningKey.Derive through RequestEncoder, which builds
 * the message, signs its exact bytes and wraps them in an envelope. A change to key order, spacing
 * or text escaping alters those bytes and so breaks the hashes.
 */
using System.Text;
using BackendLoopback;
using Corvel.Core;
using Corvel.Vantor;

namespace Game.Tests.Backend;

public sealed class SigningTests : IDisposable
{
    // The app version is read from the project settings, which need a running world.
    private readonly Engine.HeadlessHost m_host = new();

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so no two cases
    /// share a host.
    /// </summary>
    public void Dispose() => m_host.Dispose();

    private static readonly string Zeros = new('0', 64);

    /// <summary>
    /// Each secret byte is XORed with the mixing byte at the same position, and the result is
    /// written as lower-case hex. In the second case 02 with 11 gives 13 and 08 with 77 gives 7f.
    /// In the first case the secret has 22 bytes and the mixing 16, and the last six bytes come out
    /// as 00.
    /// </summary>
    public static TheoryData<string, string, string> KeyCases => new()
    {
        // secret (hex), mixing (hex), key text
        { Convert.ToHexString(Encoding.ASCII.GetBytes("test-secret-0123456789")), "00112233445566778899aabbccddeeff", "7474514769260314fafcde96fcecdccc000000000000" },
        { "0102030405060708", "00112233445566778899aabbccddeeff", "011321374153617f" },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void TheSigningKeyIsTheAsciiOfTheMixedSecretInHex(string secretHex, string mixingHex, string keyText)
    {
        // The key is the ASCII of the hex text, not the bytes it spells, so an 8-byte secret gives
        // a 16-byte key.
        byte[] key = SigningKey.Derive(Convert.FromHexString(secretHex), Convert.FromHexString(mixingHex));

        Assert.Equal(keyText, Encoding.ASCII.GetString(key));
    }

    /// <summary>
    /// The second message holds a non-ASCII letter, which must be sent and hashed as raw UTF-8, not
    /// as an escape. The last two rows sign the same message under different secrets, so only the
    /// key can explain their different hashes.
    /// </summary>
    public static TheoryData<string, bool, string> HashCases => new()
    {
        // message, fixture secret A (else B), hash
        { "{\"app_version\":\"1.0\",\"nonce\":\"" + Zeros + "\"}", true, "56edcae4b958f3dec3c02c5af7b05db0e060500b" },
        { "{\"login\":{\"platform\":\"android\",\"type\":\"guid\",\"token\":\"tok-é\"},\"app_version\":\"1.0\",\"nonce\":\"" + string.Concat(Enumerable.Repeat("ab", 32)) + "\"}", true, "af3fada59bb61aac3337ee77636b2d3b3410b9a1" },
        { "{\"platform\":\"android\",\"session_id\":\"sess-1\",\"app_version\":\"2.3.1\",\"nonce\":\"" + string.Concat(Enumerable.Repeat("0123456789abcdef", 4)) + "\"}", true, "76cecf4b2a96615e4403eac59a257de8b6e67c7d" },
        { "{\"platform\":\"android\",\"session_id\":\"sess-1\",\"app_version\":\"2.3.1\",\"nonce\":\"" + string.Concat(Enumerable.Repeat("0123456789abcdef", 4)) + "\"}", false, "977b2534c1ea1d0c39a07009817895f95176d5c6" },
    };

    [Theory]
    [MemberData(nameof(HashCases))]
    public void MessagesWrittenCompactlyWithRawUtf8SignToTheGoldenHashesAndTheServerAgrees(string messageText, bool secretA, string hash)
    {
        byte[] secret = secretA ? BackendTestWorld.Secret : Convert.FromHexString("0102030405060708");
        // The text is parsed and then written again by the encoder, so it matches only if parsing
        // keeps the key order and writing adds no spaces.
        var message = (Dictionary<string, object?>)JSON.Deserialise(messageText)!;
        using var encoder = new RequestEncoder(BackendTestWorld.AppKey, SigningKey.Derive(secret, BackendTestWorld.Mixing));

        byte[] body = encoder.EncodeMessage(message, verify: true);

        // The hash covers the inner message only. The app key and the hash itself stand outside
        // the signed bytes, which is why the server is given messageText and not the whole body.
        string expected = "{\"msg\":" + messageText + ",\"key\":\"test-app-key\",\"hash\":\"" + hash + "\"}";
        Assert.Equal(Encoding.UTF8.GetBytes(expected), body);
        var server = new ServerKeys(BackendTestWorld.AppKey, secret, BackendTestWorld.Mixing);
        Assert.Equal(hash, server.Sign(Encoding.UTF8.GetBytes(messageText)));
    }

    [Fact]
    public void TheMessageHoldsTheArgumentsThenTheSessionThenVersionAndNonceAndUnsignedOnesAreBare()
    {
        var request = new Request("/x", new User()) { VerifyMessage = true };
        request.SetArgument("platform", "android");
        request.User!.SessionID = "sess-1";

        // The order of keys is compared as well as their presence, because the signed bytes depend
        // on it.
        var message = RequestEncoder.BuildMessage(request, "2.3.1", "n");
        Assert.Equal(new[] { "platform", "session_id", "app_version", "nonce" }, message.Keys);

        // With verification off the body is the message itself: no envelope, hash, version or
        // nonce, though the session id stays.
        request.VerifyMessage = false;
        using var encoder = new RequestEncoder("k", new byte[] { 1 });
        Assert.Equal("{\"platform\":\"android\",\"session_id\":\"sess-1\"}", Encoding.UTF8.GetString(encoder.Encode(request)));
    }

    [Fact]
    public void TwoAttemptsCarryDifferentNoncesAndHashes()
    {
        // There is no user here, so the request must not require a session.
        var request = new Request("/x") { RequiresSession = false };
        using var encoder = new RequestEncoder("k", SigningKey.Derive(BackendTestWorld.Secret, BackendTestWorld.Mixing));

        // The same request is encoded twice, as a retry would do. The nonce is made anew in each
        // call and is 32 bytes written as 64 lower-case hex digits.
        string first = Encoding.UTF8.GetString(encoder.Encode(request));
        string second = Encoding.UTF8.GetString(encoder.Encode(request));

        Assert.NotEqual(first, second);
        Assert.Matches("\"nonce\":\"[0-9a-f]{64}\"", first);
    }

    [Fact]
    public void HmacSha1MatchesTheStandardVector()
    {
        // The key goes in directly, without Derive, so this tests the HMAC and its hex form apart
        // from the key mixing.
        using var encoder = new RequestEncoder("k", Encoding.ASCII.GetBytes("key"));

        Assert.Equal("de7c9b85b8b78aa6bc8a7a36f70a90701c9db4d9", encoder.Sign(Encoding.ASCII.GetBytes("The quick brown fox jumps over the lazy dog")));
    }

    [Fact]
    public void MaskedLogsHideEveryCredentialAtAnyDepth()
    {
        // The values sit in a nested object, beside it, and inside an object in a list. The last
        // one is a key name under "payload", so masking must replace that whole subtree, not just
        // its leaf values.
        var tree = (Dictionary<string, object?>)JSON.Deserialise("{\"msg\":{\"login\":{\"type\":\"guid\",\"token\":\"secret-1\"},\"session_id\":\"secret-2\",\"list\":[{\"push_token\":\"secret-3\",\"salt\":\"secret-4\",\"signature\":\"secret-5\",\"payload\":{\"secret-6\":1}}]}}")!;

        string text = BodyMasker.ToLogText((object)tree);

        Assert.Contains("\"type\":\"guid\"", text);
        // All six planted texts share this prefix, so one search covers them. The check above it
        // shows that ordinary fields stay readable.
        foreach (string secret in new[] { "secret-" })
        {
            Assert.DoesNotContain(secret, text);
        }
    }
}
