/*
 * Covers the single pending callback slot that a bridge keeps between a request and its answer. A
 * request offers its callback through SetReturnCall, the Java method is called, and the message
 * that comes back runs the stored callback and then empties the slot. Messages go to the host
 * object, not to one bridge, which the later tests show.
 */
using Kesto;
using ZUVOSDK_Android;

namespace PendrakeSDK.Tests;

public class PendingSlotTests
{
    [Fact]
    public void SecondRequestIsAnsweredAtOnceYetItsJavaMethodIsStillCalled()
    {
        using var host = new BridgeHost("""{ "com.zuvo.google.Pay": { "Purchase": { "delay": 0.1 } } }""");
        var pay = host.Add<GooglePay>();
        pay.SetupSDK();
        var first = new List<ReturnStruct>();
        var second = new List<ReturnStruct>();

        pay.Purchase("gold", first.Add);
        pay.Purchase("silver", second.Add);

        // The slot still holds the first callback, so the second is called at once with code 1 and
        // is not stored.
        Assert.Equal((1, "SetReturnCall fail"), (Assert.Single(second).ret, second[0].accessToken));
        // Skips the two setup calls, setKestoCallback and Init. Both purchases reach Java although
        // the second was refused.
        Assert.Equal(["com.zuvo.google.Pay#Purchase(\"gold\")", "com.zuvo.google.Pay#Purchase(\"silver\")"], host.CallsOn("com.zuvo.google.Pay").Skip(2));
        host.StepPastAnswers();
        // The first answer, for gold, uses up the callback; the answer for silver then finds an
        // empty slot.
        Assert.Equal("kesto-emulated-purchase:gold", Assert.Single(first).accessToken);
        Assert.Single(second);
    }

    [Fact]
    public void RequestFromInsideTheCallbackFindsTheSlotTakenAndItsOwnResultFindsNoCallback()
    {
        using var host = new BridgeHost();
        var login = host.Add<GoogleLogin>();
        login.SetupSDK();
        var inner = new List<ReturnStruct>();
        var outer = new List<ReturnStruct>();
        login.Login(r =>
        {
            outer.Add(r);
            // The slot is emptied after the callback returns, so a nested request is refused, yet
            // its Java call is still made.
            login.Login(inner.Add);
            Assert.Equal((1, "SetReturnCall fail"), (Assert.Single(inner).ret, inner[0].accessToken));
        });

        // One second covers two default delays of 0.25 s in a row, the outer answer and then the
        // nested one.
        host.StepPastAnswers(1);
        Assert.Single(outer);
        Assert.Single(inner);
        Assert.Equal(2, host.CallsOn("com.zuvo.google.Login").Count(c => c.EndsWith("#Login()")));
        // SetReturnCall returns true when the slot was free, which shows that it was emptied in
        // the end.
        Assert.True(login.SetReturnCall(_ => { }));
    }

    [Fact]
    public void OneMessageReachesEveryBridgeOnTheHostObject()
    {
        using var host = new BridgeHost("""
            { "com.zuvo.facebook.Facebook": { "Login": { "code": 0, "text": "fb", "delay": 0.1 } },
              "com.zuvo.google.Pay": { "Purchase": { "code": 0, "text": "pay", "delay": 1 } } }
            """);
        var pay = host.Add<GooglePay>();
        var facebook = host.Add<Facebook>();
        pay.SetupSDK();
        facebook.SetupSDK();
        var payResults = new List<string?>();
        var facebookResults = new List<string?>();

        pay.Purchase("gold", r => payResults.Add(r.accessToken));
        facebook.Login(r => facebookResults.Add(r.accessToken));
        host.StepPastAnswers(0.3f);
        Assert.Equal(["fb"], facebookResults);
        // Facebook's message also ran the waiting purchase callback, 0.9 s before the purchase's
        // own answer was due.
        Assert.Equal(["fb"], payResults);

        host.StepPastAnswers(1);
        // The real purchase answer has arrived by now but finds the slot empty, so the list stays
        // at one entry.
        Assert.Equal(["fb"], payResults);
    }

    [Fact]
    public void ABridgeOnAChildObjectGetsItsResult()
    {
        using var host = new BridgeHost();
        var login = new SceneObject("Services", host.HostObject).AddComponent<GoogleLogin>();
        login.SetupSDK();
        var results = new List<ReturnStruct>();

        login.Login(results.Add);
        host.StepPastAnswers(1);

        Assert.Single(results);
        // The receiver name is that of the object holding the bridge, not a fixed "PendrakeSDK".
        Assert.Contains("com.zuvo.google.Login#setKestoCallback(\"Services\", \"OnAndroidCallback\")", host.CallsOn("com.zuvo.google.Login"));
        Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void NoCallbackOfferedToAnEmptySlotLeavesItEmpty()
    {
        using var host = new BridgeHost();
        var ads = host.Add<GoogleADS>();
        // Offering null to a free slot returns true without taking it, so the next callback is
        // still accepted and the one after it refused.
        Assert.True(ads.SetReturnCall(null));
        Assert.True(ads.SetReturnCall(_ => { }));
        Assert.False(ads.SetReturnCall(_ => { }));
    }
}
