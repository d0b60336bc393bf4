/*
 * Runs the three generations of the inbox service, 1.0, 1.1 and 1.2, against a loopback server. A
 * test seeds messages on the server or scripts raw answers for a path, waits for a service call,
 * then compares the service's lists, the requests received and the log. Version 1.2 fetches its
 * messages itself but marks and sends through the 1.1 paths, so it depends on 1.1 being in the
 * service table. Table builds service tables with the older generations present or absent to show
 * that dependency.
 */
using BackendLoopback;
using Corvel.Vantor;
using Corvel.Vantor.Services;
using Engine;
using Game.Tests.Backend.Services;
using V1 = Corvel.Vantor.Services.Deprecated.V1;
using V1_1 = Corvel.Vantor.Services.Deprecated.V1_1;

namespace Game.Tests.Backend.Social;

/// <summary>
/// World setup signs in with an account id beyond 32 bits, so user ids compared here must survive
/// as 64-bit numbers.
/// </summary>
public sealed class MessagingServiceTests
{
    /// <summary>
    /// Starts from the default table, drops Messaging 1.1 unless with11 is set, and appends
    /// Messaging 1.0 if with10 is set. Table(false, false) therefore leaves 1.2 without the
    /// generation it marks and sends through.
    /// </summary>
    private static ServiceVersion[] Table(bool with10, bool with11)
        => ServiceVersionConfig.DefaultConfig.SelectedServices
            .Where(s => with11 || s != new ServiceVersion("Messaging", "1.1"))
            .Concat(with10 ? new[] { new ServiceVersion("Messaging", "1.0") } : Array.Empty<ServiceVersion>()).ToArray();

    [Fact]
    public void TheNewestInboxRefreshesByKindAndMarksReadThroughTheOlderOne()
    {
        using var world = SocialTestKit.WideWorld();
        long me = world.User.VantorID;
        int app = world.Server.AddAppMessage(MessageTypes.MessageTypePopup);
        int mine = world.Server.AddUserMessage(me, MessageTypes.MessageTypeInbox);
        int alliance = world.Server.AddAllianceMessage(me, 77, MessageTypes.MessageTypeInbox);
        // Addressed to a different account, so it must not turn up in the lists compared below.
        world.Server.AddUserMessage(me + 1, MessageTypes.MessageTypeInbox);
        var inbox = world.Service<MessagingService>();

        Assert.True(world.Wait(inbox.RefreshMessages(null, null)).Data);
        // A null platform leaves the key out of the request, while an empty string is sent as
        // given.
        Assert.False(world.LastMsg("/inbox/v1.2/get").ContainsKey("platform"));
        world.Wait(inbox.RefreshMessages(null, string.Empty));
        Assert.Equal(string.Empty, (string?)world.LastMsg("/inbox/v1.2/get")["platform"]);

        Assert.Equal(new[] { app, mine, alliance }, inbox.AllMessages.Select(m => m.TypedMessageID));
        // The recipient id depends on the kind: the player's own id for a user message, the
        // alliance id 77 for an alliance message and 0 for an app message.
        Assert.Equal(me, Assert.Single(inbox.UserMessages).RecipientID);
        Assert.Equal(77, Assert.Single(inbox.AllianceMessages).RecipientID);
        Assert.Equal(0, Assert.Single(inbox.AppMessages).RecipientID);

        // Collects the callbacks of all three mark attempts, so that one comparison shows both the
        // order of the calls and that the app message made none.
        var calls = new List<(bool, int, Message.MessageRecipientType)>();
        Assert.True(world.Wait(inbox.UserMessages[0].MarkMessageRead((ok, id, kind) => calls.Add((ok, id, kind)))).Data);
        Assert.True(world.Wait(inbox.MarkMessageRead(inbox.AllianceMessages[0], (ok, id, kind) => calls.Add((ok, id, kind)))).Data);
        // App messages cannot be marked: the call returns null instead of a request, so there is
        // nothing to wait for.
        Assert.Null(inbox.AppMessages[0].MarkMessageRead((ok, id, kind) => calls.Add((ok, id, kind))));
        // Runs one more frame before calls is compared, so that a callback delivered a frame late
        // would still be noticed.
        world.World.Host.Step();

        Assert.Equal(new[] { (true, mine, Message.MessageRecipientType.User), (true, alliance, Message.MessageRecipientType.Alliance) }, calls);
        Assert.True(world.Server.IsMessageRead(mine) && world.Server.IsMessageRead(alliance));
        Assert.True(inbox.UserMessages[0].IsRead);
        Assert.False(inbox.AppMessages[0].IsRead);
        // The counts show that the marks went to the 1.1 paths, one request for each kind,
        // although the inbox is version 1.2.
        Assert.Equal(1, world.Server.CountOf("/inbox/v1.1/set_read/user"));
        Assert.Equal(1, world.Server.CountOf("/inbox/v1.1/set_read/alliance"));
    }

    [Fact]
    public void AMessageWhoseReadMarkFailsStaysUnread()
    {
        using var world = SocialTestKit.WideWorld();
        world.Server.AddUserMessage(world.User.VantorID, 1);
        var inbox = world.Service<MessagingService>();
        world.Wait(inbox.RefreshMessages(null, null));
        // Scripts an error answer for the next mark request; the refresh above has already been
        // answered normally.
        world.Server.Script("/inbox/v1.1/set_read/user", ScriptedAnswer.Json("{\"error\":{\"code\":1000}}"));
        // Starts as null so that a callback which never ran can be told apart from one that
        // reported false.
        bool? reported = null;

        var mark = world.Wait(inbox.UserMessages[0].MarkMessageRead((ok, _) => reported = ok));

        Assert.False(mark.Data);
        Assert.False(reported);
        // IsRead may change only after the server has confirmed the mark, so the error leaves it
        // false.
        Assert.False(inbox.UserMessages[0].IsRead);
    }

    [Fact]
    public void AFailedRefreshKeepsTheListsAndBadRecordsAreLoggedAndSkipped()
    {
        using var world = SocialTestKit.WideWorld();
        world.Server.AddAppMessage(1);
        var inbox = world.Service<MessagingService>();
        world.Wait(inbox.RefreshMessages(null, null));
        // Answers are used up in order, one for each refresh. The first is an error; the second
        // holds one good user record, one without a guid and one that is a bare number.
        world.Server.Script("/inbox/v1.2/get",
            ScriptedAnswer.Json("{\"error\":{\"code\":1000}}"),
            ScriptedAnswer.Json("{\"user\":[{\"guid\":\"a\",\"type\":1,\"id\":4},{\"type\":1},5]}"));
        bool? reported = null;

        world.Wait(inbox.RefreshMessages(ok => reported = ok, null));
        Assert.False(reported);
        // The app message from the earlier refresh is still listed, because a failed refresh does
        // not touch the lists.
        Assert.Single(inbox.AppMessages);

        world.Wait(inbox.RefreshMessages(null, null));
        // A successful refresh replaces the lists: this answer has no app key, so the app message
        // disappears.
        Assert.Empty(inbox.AppMessages);
        Assert.Equal(4, Assert.Single(inbox.AllMessages).TypedMessageID);
        // One warning for the record without a guid and one for the number 5. Neither stops the
        // good record with id 4 from being listed.
        Assert.Equal(2, world.World.Log.Messages(LogSeverity.Warning).Count(m => m.Contains("Can't parse message. Data: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void MessagesAreSentBetweenPlayersWithAnOptionalPush()
    {
        using var world = SocialTestKit.WideWorld();
        long me = world.User.VantorID;
        var inbox = world.Service<MessagingService>();
        var content = new Dictionary<string, object?>(StringComparer.Ordinal) { ["text"] = "quack" };
        var sent = new List<(bool, long)>();

        // With an empty push body the push_notification key is left out altogether, even though a
        // title and a deep link are given. The message itself is still sent.
        world.Wait(inbox.SendUserMessageWithPush(me, content, 1, 90, "Title", string.Empty, "deep", (ok, to) => sent.Add((ok, to))));
        Assert.False(world.LastMsg("/inbox/v1.1/send_message/user").ContainsKey("push_notification"));
        Assert.Equal(90, (long)world.LastMsg("/inbox/v1.1/send_message/user")["expiry_mins"]!);
        world.Wait(inbox.SendUserMessageWithPush(me, content, 1, 90, "Title", "Body", "deep", (ok, to) => sent.Add((ok, to))));
        // 12345 lies below the start of this world's account ids. The callback still runs, with
        // false and the id that was asked for.
        world.Wait(inbox.SendUserMessage(12345, content, 1, 90, (ok, to) => sent.Add((ok, to))));

        Assert.Equal(new[] { (true, me), (true, me), (false, 12345L) }, sent);
        // Of the three sends only the second led to a push, and its three texts arrive as title,
        // message and deeplink.
        Assert.Equal("{\"title\":\"Title\",\"message\":\"Body\",\"deeplink\":\"deep\"}", Assert.Single(world.Server.PushesSent).ToJsonString());
        Assert.Equal(2, world.Server.MessagesTo(me).Count(m => m == "{\"text\":\"quack\"}"));
        world.Wait(inbox.RefreshMessages(null, null));
        Assert.Equal(2, inbox.UserMessages.Count);
    }

    [Fact]
    public void TheSecondGenerationListsKindsInAFixedOrder()
    {
        using var world = SocialTestKit.WideWorld();
        // The answer lists alliance, app and user in that order, so the expected a, b, c can only
        // come from the service's own ordering of app, user, alliance.
        world.Server.Script("/inbox/v1.1/get", ScriptedAnswer.Json("{\"alliance\":[{\"guid\":\"c\",\"type\":1,\"alliance_id\":5}],\"app\":[{\"guid\":\"a\",\"type\":1}],\"user\":[{\"guid\":\"b\",\"type\":1}]}"));
        var inbox = world.Service<V1_1.MessagingService>();
        world.Wait(inbox.RefreshMessages(null));
        Assert.Equal(new[] { "a", "b", "c" }, inbox.AllMessages.Select(m => m.GUID));
        // The scripted user record names no recipient, so the id has to come from the signed-in
        // player.
        Assert.Equal(world.User.VantorID, inbox.UserMessages[0].RecipientID);
    }

    [Fact]
    public void TheFirstGenerationRefreshesMarksUserMessagesAndSendsWithDays()
    {
        // The default table does not list Messaging 1.0, so it has to be added before this service
        // can be used.
        using var world = SocialTestKit.WideWorld(Table(with10: true, with11: true));
        long me = world.User.VantorID;
        world.Server.AddAppMessage(1);
        int mine = world.Server.AddUserMessage(me, 1);
        var inbox = world.Service<V1.MessagingService>();

        world.Wait(inbox.RefreshMessages(null));
        // This generation keeps a single list, and a message's kind follows from its id: the app
        // message has 0 and the user message has the server's id.
        Assert.Equal(new[] { (Message.MessageRecipientType.App, 0), (Message.MessageRecipientType.User, mine) }, inbox.Messages.Select(m => (m.RecipientType, m.TypedMessageID)));
        // An app message cannot be marked in this generation either, so no request is returned.
        Assert.Null(inbox.MarkMessageRead(inbox.Messages[0], null));
        Assert.True(world.Wait(inbox.Messages[1].MarkMessageRead((Action<bool, int>?)null)).Data);
        Assert.True(world.Server.IsMessageRead(mine));

        world.Wait(inbox.SendUserMessage(me, null, 1, 3, null));
        // The lifetime goes out in days under expiry_days, where 1.1 sends minutes under
        // expiry_mins. The content may be null.
        Assert.Equal(3, (long)world.LastMsg("/inbox/user_send_user_message")["expiry_days"]!);

        // The bare number 5 is skipped without losing the valid record after it, and the new list
        // replaces the two earlier messages.
        world.Server.Script("/inbox/get", ScriptedAnswer.Json("{\"messages\":[5,{\"guid\":\"g\",\"type\":1}]}"));
        world.Wait(inbox.RefreshMessages(null));
        Assert.Equal("g", Assert.Single(inbox.Messages).GUID);
    }

    [Fact]
    public void WithoutTheSecondGenerationTheNewestMarksAndSendsNothing()
    {
        // Both older generations are absent, but 1.2 is still in the table, so the refresh below
        // works while marking and sending do not.
        using var world = SocialTestKit.WideWorld(Table(with10: false, with11: false));
        world.Server.AddUserMessage(world.User.VantorID, 1);
        var inbox = world.Service<MessagingService>();
        world.Wait(inbox.RefreshMessages(null, null));

        Assert.Null(inbox.UserMessages[0].MarkMessageRead((Action<bool, int>?)null));
        Assert.Null(inbox.MarkMessageRead(inbox.UserMessages[0], null));
        Assert.Null(inbox.SendUserMessage(world.User.VantorID, null, 1, 1, null));
        Assert.False(inbox.UserMessages[0].IsRead);
        // A null result is the caller's only direct sign that nothing was sent; the reason is
        // found in the error log.
        Assert.True(world.World.Log.Contains(LogSeverity.Error, "Messaging 1.1 is not in the service table"));
    }
}
