/*
 * Checks that methods can be called by name on one object's components or on its whole active
 * subtree. The Counter probes tally each call they receive, so a tuple of counts shows who was
 * reached.
 */
namespace Engine.Tests.Core;

public class MessageTests
{
    [Fact]
    public void A_message_reaches_every_component_with_the_method_and_a_broadcast_reaches_active_children()
    {
        SceneObject root = null!;
        Counter a = null!, b2 = null!, hidden = null!;
        var host = HostFixtures.Booted(("Main", b =>
        {
            root = b.Create("root");
            a = root.Add<Counter>();
            var child = new SceneObject("child", root);
            b2 = child.Add<Counter>();
            var off = new SceneObject("off", root);
            hidden = off.Add<Counter>();
            off.SetActive(false);
        }));

        // SendMessage stays on root, so the child's counter remains at 0.
        root.SendMessage(nameof(Counter.Hello));
        Assert.Equal((1, 0, 0), (a.Received, b2.Received, hidden.Received));

        root.BroadcastMessage(nameof(Counter.Number), 5);
        // Root's counter now holds Hello plus Number, 2 in all; the active child got only the
        // broadcast, and the switched-off child got neither.
        Assert.Equal((2, 1, 0), (a.Received, b2.Received, hidden.Received));
        Assert.Equal(5, b2.LastArgument);

        root.SendMessage("NoOneListens"); // quietly ignored
        Assert.Equal(0, host.Log.CountAtLeast(Engine.Diagnostics.LogLevel.Error));
    }
}
