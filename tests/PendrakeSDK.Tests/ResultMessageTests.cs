/*
 * Pins down how a bridge reads a result message, a number, a colon and a text, and hands it to the
 * callback given to SetReturnCall. A bridge has one callback slot: SetReturnCall returns false
 * while it is taken, and the tests use that return value to probe it. Tables cover accepted and
 * rejected messages one by one. The fuzz test sends random messages to two bridges at once and
 * compares the outcome with Oracle, a separate reading of the same format.
 */
using System.Numerics;
using System.Text;
using Kesto;
using Kesto.Android;
using ZUVOSDK_Android;

namespace PendrakeSDK.Tests;

public class ResultMessageTests
{
    /// <summary>
    /// Only the first colon separates, so "12:a:b:c" gives 12 and "a:b:c". Spaces and tabs around
    /// the number are dropped, while the text keeps its own.
    /// </summary>
    public static TheoryData<string, int, string> WellFormed => new()
    {
        { "0:", 0, "" },
        { "0:token", 0, "token" },
        { "12:a:b:c", 12, "a:b:c" },
        { "0::", 0, ":" },
        { "-5:cancelled", -5, "cancelled" },
        { "+3:x", 3, "x" },
        { " 7 :y", 7, "y" },
        { "\t-8\t: spaced ", -8, " spaced " },
        { "007:lead", 7, "lead" },
        { "2147483647:max", int.MaxValue, "max" },
        { "-2147483648:min", int.MinValue, "min" },
        { "1:https://x.test/a?b=c:d", 1, "https://x.test/a?b=c:d" },
        { "0:登录成功", 0, "登录成功" },
    };

    [Theory]
    [MemberData(nameof(WellFormed))]
    public void WellFormedMessageReachesThePendingCallbackOnceAndEmptiesTheSlot(string message, int code, string text)
    {
        using var host = new BridgeHost();
        var bridge = host.Add<GooglePay>();
        var results = new List<ReturnStruct>();
        Assert.True(bridge.SetReturnCall(results.Add));

        bridge.OnAndroidCallback(message);
        // The first delivery emptied the slot, so this one must add no second result.
        bridge.OnAndroidCallback(message);

        var result = Assert.Single(results);
        Assert.Equal((code, text), (result.ret, result.accessToken));
        Assert.True(bridge.SetReturnCall(_ => { }));
    }

    /// <summary>
    /// 2147483648 and -2147483649 each miss the int range by one. The rows with \0 matter because
    /// int.Parse by itself accepts trailing NUL characters.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0")]
    [InlineData("abc")]
    [InlineData(":text")]
    [InlineData(" :text")]
    [InlineData("x:text")]
    [InlineData("1.5:text")]
    [InlineData("1 2:text")]
    [InlineData("0x1F:text")]
    [InlineData("--1:text")]
    [InlineData("2147483648:text")]
    [InlineData("-2147483649:text")]
    [InlineData("１:fullwidth digit")]
    [InlineData("12\0:trailing nul")]
    [InlineData("7 \0:spaced nul")]
    [InlineData(null)]
    public void MalformedMessageFailsBeforeAnyCallbackAndKeepsItPending(string? message)
    {
        using var host = new BridgeHost();
        var bridge = host.Add<GooglePay>();
        var results = new List<ReturnStruct>();
        bridge.SetReturnCall(results.Add);

        var failure = Record.Exception(() => bridge.OnAndroidCallback(message!));
        // A number out of range must also arrive as FormatException; the OverflowException that
        // int.Parse throws would fail here.
        Assert.True(failure is FormatException or ArgumentNullException, failure?.ToString());
        Assert.Empty(results);
        // False means the first callback still holds the slot, and the valid message below then
        // reaches it.
        Assert.False(bridge.SetReturnCall(_ => { }));

        bridge.OnAndroidCallback("0:next");
        Assert.Equal("next", Assert.Single(results).accessToken);
    }

    [Fact]
    public void MessageWithNoPendingCallbackIsParsedAndDropped()
    {
        using var host = new BridgeHost();
        var bridge = host.Add<Facebook>();
        bridge.OnAndroidCallback("0:nobody waits");
        // Parsing comes before the look at the slot, so a malformed message throws even when
        // nobody waits.
        Assert.Throws<FormatException>(() => bridge.OnAndroidCallback("nobody waits"));
        Assert.True(bridge.SetReturnCall(_ => { }));
    }

    [Fact]
    public void FailingCallbackLeavesTheSlotTaken()
    {
        using var host = new BridgeHost();
        var bridge = host.Add<Line>();
        bridge.SetReturnCall(_ => throw new InvalidOperationException("callback broke"));
        Assert.Throws<InvalidOperationException>(() => bridge.OnAndroidCallback("0:x"));
        // The slot is emptied only after the callback returns normally; one that throws stays in
        // place and blocks the next.
        Assert.False(bridge.SetReturnCall(_ => { }));
    }

    [Fact]
    public void FuzzedMessagesNeverBreakDeliveryOrAPendingCallback()
    {
        using var host = new BridgeHost();
        var pay = host.Add<GooglePay>();
        var facebook = host.Add<Facebook>();
        var payResults = new List<ReturnStruct>();
        var facebookResults = new List<ReturnStruct>();
        pay.SetReturnCall(payResults.Add);
        facebook.SetReturnCall(facebookResults.Add);
        // The fixed seed repeats the same messages on each run, so a failure can be reproduced.
        var random = new Random(20240501);
        var wellFormed = 0;

        for (var i = 0; i < 400; i++)
        {
            var message = RandomMessage(random);
            // The message is addressed to an object by name, so one send reaches both bridges on
            // it.
            ScriptMessages.Send("PendrakeSDK", "OnAndroidCallback", message);
            host.Engine.Step();

            var expected = Oracle(message);
            if (expected is { } e)
            {
                wellFormed++;
                foreach (var results in new[] { payResults, facebookResults })
                {
                    var result = Assert.Single(results);
                    Assert.Equal(e, (result.ret, result.accessToken!));
                    results.Clear();
                }
                // Delivery emptied both slots; they must be filled again before the next message.
                pay.SetReturnCall(payResults.Add);
                facebook.SetReturnCall(facebookResults.Add);
            }
            else
            {
                Assert.Empty(payResults);
                Assert.Empty(facebookResults);
            }
            Assert.False(pay.SetReturnCall(_ => { }));
            Assert.False(facebook.SetReturnCall(_ => { }));
        }
        // Guards the generator: outside this range one of the two branches above would hardly have
        // been tested.
        Assert.InRange(wellFormed, 40, 360);
    }

    private static string RandomMessage(Random random)
    {
        const string alphabet = "0123456789:-+ \tx登录.";
        var sb = new StringBuilder();
        // One message in three opens with a random int, followed by a colon half of the time,
        // since random characters alone would seldom give a large valid number.
        if (random.Next(3) == 0) sb.Append(random.Next(int.MinValue, int.MaxValue)).Append(random.Next(2) == 0 ? ":" : "");
        if (random.Next(10) == 0) sb.Append("99999999999");
        var length = random.Next(0, 12);
        for (var i = 0; i < length; i++) sb.Append(alphabet[random.Next(alphabet.Length)]);
        return sb.ToString();
    }

    /// <summary>What a message means, worked out apart from the bridge: null when it must be rejected.</summary>
    private static (int, string)? Oracle(string message)
    {
        var colon = message.IndexOf(':');
        if (colon < 0) return null;
        var code = message[..colon].Trim(' ', '\t');
        var digits = code.TrimStart('+', '-');
        // TrimStart removes any run of signs, so the lengths are compared: "--1" leaves one digit
        // out of three characters, and 1 < 2 rejects it. The empty check also ensures that code[0]
        // exists below.
        if (digits.Length == 0 || digits.Length < code.Length - 1 || !digits.All(char.IsAsciiDigit)) return null;
        // BigInteger takes digit runs of any length, so the range test below decides instead of an
        // overflow.
        var value = BigInteger.Parse(digits) * (code[0] == '-' ? -1 : 1);
        if (value < int.MinValue || value > int.MaxValue) return null;
        return ((int)value, message[(colon + 1)..]);
    }
}
