/*
 * Pins down how ScriptMessages.Send picks its receivers and when it calls them. Send only queues:
 * a later frame looks up the scene object by name and calls the named method on each of its
 * components that takes a text. Tests therefore step the host before they look at Received, and
 * find failures and missing targets in host.Log. The plain host used here has no Android profile,
 * so messages do not depend on the Java side.
 */
namespace Kesto.Android.Tests;

public class ScriptMessagesTests
{
    [Fact]
    public void MessageReachesEveryComponentWithTheMethodInTheNextFrameOnly()
    {
        using var host = new HeadlessHost();
        var target = new SceneObject("Host");
        var first = target.AddComponent<Receiver>();
        var hidden = target.AddComponent<PrivateReceiver>();
        var derived = target.AddComponent<DerivedReceiver>();
        // Has a method of the right name but with an int parameter, and must not disturb delivery
        // to the others.
        target.AddComponent<Bystander>();

        ScriptMessages.Send("Host", "OnMessage", "0:ok");
        Assert.Empty(first.Received);
        host.Step();

        Assert.Equal(["0:ok"], first.Received);
        Assert.Equal(["0:ok"], hidden.Received);
        Assert.Equal(["0:ok"], derived.Received);
        // More frames must not deliver the same message again.
        host.Step(3);
        Assert.Single(first.Received);
    }

    [Fact]
    public void MessageReachesAnObjectOfThatNameDeepInTheHierarchy()
    {
        using var host = new HeadlessHost();
        // The second constructor argument is the parent, so the path becomes Canvas, Panel, Host.
        var panel = new SceneObject("Panel", new SceneObject("Canvas"));
        var receiver = new SceneObject("Host", panel).AddComponent<Receiver>();

        ScriptMessages.Send("Host", "OnMessage", "0:ok");
        host.Step();

        Assert.Equal(["0:ok"], receiver.Received);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void WhenNamesRepeatARootWinsThenTheFirstInSceneOrderDepthFirst()
    {
        using var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas");
        var deep = new SceneObject("Host", new SceneObject("Panel", canvas)).AddComponent<Receiver>();
        var shallow = new SceneObject("Host", canvas).AddComponent<Receiver>();
        var inLaterRoot = new SceneObject("Host", new SceneObject("Other")).AddComponent<Receiver>();
        var root = new SceneObject("Host").AddComponent<Receiver>();
        // The expected winners in turn. The root wins although it was made last. Then comes depth
        // first order: Panel was added to Canvas before shallow, so the Host under Panel precedes
        // it, and the tree under Other comes last.
        Receiver[] order = [root, deep, shallow, inLaterRoot];

        foreach (var expected in order)
        {
            ScriptMessages.Send("Host", "OnMessage", "m");
            host.Step();
            // Compares all counts at once, so exactly one receiver may have the message: 1, 0, 0,
            // 0 in the first round.
            Assert.Equal([.. order.Select(r => r == expected ? 1 : 0)], order.Select(r => r.Received.Count));
            // Emptied so that this receiver counts as 0 in later rounds. Destroying its object and
            // stepping then lets the next in order win.
            expected.Received.Clear();
            Engine.Destroy(expected.SceneObject);
            host.Step();
        }
    }

    [Fact]
    public void FailingReceiverIsLoggedAndTheOthersStillReceive()
    {
        using var host = new HeadlessHost();
        var target = new SceneObject("Host");
        // Added before the working receiver, so that receiver gets the message only if the
        // exception does not end the delivery loop.
        target.AddComponent<ThrowingReceiver>();
        var after = target.AddComponent<Receiver>();

        ScriptMessages.Send("Host", "OnMessage", "x");
        host.Step();

        Assert.Equal(["x"], after.Received);
        var error = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("receiver broke", error.Text);
    }

    [Fact]
    public void MissingObjectOrMethodIsAWarningAndDestroyedComponentsReceiveNothing()
    {
        using var host = new HeadlessHost();
        var target = new SceneObject("Host");
        var gone = target.AddComponent<Receiver>();
        // Destroys the component but not its object. Host is therefore still found and gives the
        // second warning, about the method, and not the first, about the object.
        Engine.Destroy(gone);
        host.Step();

        ScriptMessages.Send("Nobody", "OnMessage", "a");
        ScriptMessages.Send("Host", "OnMessage", "b");
        host.Step();

        Assert.Empty(gone.Received);
        Assert.Equal(
            ["Java message OnMessage: no scene object \"Nobody\".", "Java message OnMessage: no component of \"Host\" has that method."],
            host.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text));
    }

    [Fact]
    public void DelayCountsRealFrameTimeEvenWhenScaledTimeIsPaused()
    {
        using var host = new HeadlessHost();
        var receiver = new SceneObject("Host").AddComponent<Receiver>();
        // Stops scaled time, so the delay can run out only if it is counted in real frame time.
        Time.TimeScale = 0;

        ScriptMessages.Send("Host", "OnMessage", "late", delaySeconds: 0.5);
        // Four steps of 0.1 s make 0.4 s, short of the 0.5 s delay. The fifth reaches it.
        host.Step(4, 0.1f);
        Assert.Empty(receiver.Received);
        host.Step(1, 0.1f);
        Assert.Equal(["late"], receiver.Received);
    }

    [Fact]
    public void MessagesFromOtherThreadsArriveOnTheMainThread()
    {
        using var host = new HeadlessHost();
        var receiver = new SceneObject("Host").AddComponent<Receiver>();
        var thread = new Thread(() => ScriptMessages.Send("Host", "OnMessage", "from afar"));
        thread.Start();
        // Once the thread has ended the message is surely queued, so only the frames run below can
        // deliver it.
        thread.Join();

        host.RunUntil(() => receiver.Received.Count == 1);
        Assert.Equal(["from afar"], receiver.Received);
    }
}
