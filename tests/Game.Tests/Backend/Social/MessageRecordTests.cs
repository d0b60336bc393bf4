/*
 * Checks how message records parsed from JSON become Message objects, through the two overloads of
 * CreateFromDataTree. The two-argument one works out the recipient type from msg_id, while the
 * four-argument one is given the type and a recipient id by its caller. Tree turns the JSON text
 * into the dictionary that both take. The theories feed in fragments that are spliced in after
 * guid and type, so a fragment has to begin with a comma or be empty. Tests that look at the log,
 * or build several messages, first open a HeadlessHost.
 */
using Corvel.Vantor.Services;
using Engine;
using static Game.Tests.Backend.Social.SocialTestKit;

namespace Game.Tests.Backend.Social;

public sealed class MessageRecordTests
{
    /// <summary>
    /// A payload with its key but no outer braces, so it can be spliced into a record. One test
    /// removes the crc pair by exact text, so that spelling has to stay as it is.
    /// </summary>
    private const string Payload = "\"payload\":{\"guid\":\"p\",\"id\":1,\"url\":\"https://x/p\",\"hash\":\"h\",\"alias\":\"a\",\"crc\":5,\"version\":1}";

    /// <summary>
    /// Columns are the id fragment, the expected type and the expected TypedMessageID. A msg_id of
    /// 12 makes a User message, 0 makes an App message with id 0, and a missing msg_id makes an App
    /// message with id -1.
    /// </summary>
    public static TheoryData<string, Message.MessageRecipientType, int> V1Ids => new()
    {
        { ",\"msg_id\":0", Message.MessageRecipientType.App, 0 },
        { ",\"msg_id\":12", Message.MessageRecipientType.User, 12 },
        { string.Empty, Message.MessageRecipientType.App, -1 },
    };

    [Theory]
    [MemberData(nameof(V1Ids))]
    public void TheFirstReaderTellsUserMessagesByTheirId(string id, Message.MessageRecipientType kind, int typedId)
    {
        var message = Message.CreateFromDataTree(null, Tree("{\"guid\":\"g\",\"type\":1,\"read\":true" + id + "}"))!;
        Assert.Equal((kind, typedId, true), (message.RecipientType, message.TypedMessageID, message.IsRead));
        // This overload leaves ExpireAt at DateTime.MinValue, whereas the four-argument one gives
        // the Unix epoch for a record without expires.
        Assert.Equal(DateTime.MinValue, message.ExpireAt);
        // A record without a guid gives null rather than an exception.
        Assert.Null(Message.CreateFromDataTree(null, Tree("{\"type\":1}")));
    }

    /// <summary>
    /// Columns are the alliance fragment, the type passed in and the expected RecipientID. An
    /// Alliance message takes alliance_id, or 0 if that is missing, and ignores the id passed in. A
    /// User message does the opposite: alliance_id 77 is ignored and the passed 4,000,000,000 is
    /// kept, which also shows that the id is wider than 32 bits.
    /// </summary>
    public static TheoryData<string, Message.MessageRecipientType, long> Recipients => new()
    {
        { ",\"alliance_id\":77", Message.MessageRecipientType.Alliance, 77 },
        { string.Empty, Message.MessageRecipientType.Alliance, 0 },
        { ",\"alliance_id\":77", Message.MessageRecipientType.User, 4_000_000_000 },
    };

    [Theory]
    [MemberData(nameof(Recipients))]
    public void AllianceMessagesAreAddressedToTheirAlliance(string alliance, Message.MessageRecipientType kind, long recipient)
    {
        var message = Message.CreateFromDataTree((IMessageMarkReadService?)null, Tree("{\"guid\":\"g\",\"type\":1" + alliance + "}"), kind, 4_000_000_000)!;
        Assert.Equal(recipient, message.RecipientID);
    }

    /// <summary>
    /// The large numbers sit just outside what DateTime can hold: 253402300800 is one second after
    /// the end of year 9999 and -62135596801 is one second before the start of year 1. Such a time
    /// drops the whole record, as does a localisation that is not a list of objects, while a null
    /// localisation is accepted.
    /// </summary>
    public static TheoryData<string, bool> Records => new()
    {
        // record body after guid and type; whether a message is created
        { string.Empty, true },
        { ",\"localisation\":[{\"en\":\"Hi\",\"n\":3}]", true },
        { ",\"localisation\":null", true },
        { ",\"localisation\":[\"Hi\"]", false },
        { ",\"localisation\":{\"en\":\"Hi\"}", false },
        { ",\"starts\":\"123\"", true },
        { ",\"starts\":\"soon\"", false },
        { ",\"starts\":123", true },
        { ",\"starts\":253402300800", false },
        { ",\"expires\":253402300800", false },
        { ",\"expires\":-62135596801", false },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void RecordsThatDoNotReadAreDroppedWithAWarning(string body, bool created)
    {
        using var host = new HeadlessHost();
        var message = Message.CreateFromDataTree((IMessageMarkReadService?)null, Tree("{\"guid\":\"g\",\"type\":1" + body + "}"), Message.MessageRecipientType.App, 0);
        Assert.Equal(created, message != null);
        // A warning must appear exactly when the record is dropped, so a record that is kept may
        // not log one either.
        Assert.Equal(!created, host.Log!.Lines.Any(l => l.Severity == LogSeverity.Warning));
        // The kept bodies with starts hold 123 once as text and once as a number, and both must
        // read as 123 seconds after the epoch, which is 00:02:03.
        if (body.Contains("starts", StringComparison.Ordinal) && message != null)
        {
            Assert.Equal(123, message.StartingTime);
            Assert.Equal(new DateTime(1970, 1, 1, 0, 2, 3, DateTimeKind.Utc), message.StartAt);
        }
        if (body.Contains("\"n\"", StringComparison.Ordinal))
        {
            // The number 3 under n reads back as null instead of as text, and it does not cost the
            // record its valid en entry.
            var map = Assert.Single(message!.Localisation);
            Assert.Equal("Hi", map["en"]);
            Assert.Null(map["n"]);
        }
    }

    [Fact]
    public void EventsExpiryAndPayloadsAreRead()
    {
        using var host = new HeadlessHost();
        // An event_id of 0 counts as no event, so LinkedToEvent has to be false although the key
        // is present.
        var plain = Message.CreateFromDataTree((IMessageMarkReadService?)null, Tree("{\"guid\":\"g\",\"type\":1,\"event_id\":0}"), Message.MessageRecipientType.App, 0)!;
        var linked = Message.CreateFromDataTree((IMessageMarkReadService?)null, Tree("{\"guid\":\"g\",\"type\":1,\"event_id\":4,\"expires\":60," + Payload + "}"), Message.MessageRecipientType.App, 0)!;
        // Without crc the payload is incomplete: PayloadDescription becomes null, but the message
        // itself is still created.
        var noCrc = Message.CreateFromDataTree((IMessageMarkReadService?)null, Tree("{\"guid\":\"g\",\"type\":1," + Payload.Replace(",\"crc\":5", string.Empty, StringComparison.Ordinal) + "}"), Message.MessageRecipientType.App, 0)!;

        Assert.False(plain.LinkedToEvent);
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), plain.ExpireAt);
        Assert.True(linked.LinkedToEvent);
        Assert.Equal(new DateTime(1970, 1, 1, 0, 1, 0, DateTimeKind.Utc), linked.ExpireAt);
        Assert.NotNull(linked.PayloadDescription);
        Assert.Null(noCrc.PayloadDescription);
        // Only the start and the end of the text are compared, so the fields between Type and
        // Localisation can change without failing here.
        Assert.StartsWith("[Message: GUID=g, TypedMessageID=-1, RecipientType=App, Type=1,", plain.ToString());
        Assert.EndsWith(", Localisation=[]]", plain.ToString());
    }

    [Fact]
    public void AMessageWhoseServiceSendsNothingStaysUnread()
    {
        var message = Message.CreateFromDataTree((IMessageMarkReadService?)null, Tree("{\"guid\":\"g\",\"type\":1}"), Message.MessageRecipientType.App, 0)!;
        // With no service there is nothing to send, so the result is null and IsRead stays false.
        // The cast picks the callback with two arguments, since a bare null would fit the
        // three-argument one as well.
        Assert.Null(message.MarkMessageRead((Action<bool, int>?)null));
        Assert.False(message.IsRead);
    }
}
