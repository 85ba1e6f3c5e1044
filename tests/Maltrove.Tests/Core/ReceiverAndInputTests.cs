/*
 * Covers two kinds of engine object that services make for themselves: the receivers
 * NativeProxyUtility creates for device messages, found by name and component type, and the event
 * dispatcher object InputService creates when configured. Messages are delivered and destroyed
 * objects are gone only after a frame, so the tests call Step before they check either.
 */
using Gloamery.Engine;
using Gloamery.Platform.Java;
using Maltrove.Input;
using Maltrove.Native;
using Xunit;

namespace Maltrove.Tests.CoreServices;

public sealed class ReceiverAndInputTests
{
    [Fact]
    public void A_device_message_reaches_every_receiver_object_of_that_name()
    {
        using var f = new CoreFixture();
        var seen = new List<string>();
        var first = NativeProxyUtility.GetOrAddNativeProxy<PopupReceiver>("core_default_pp_tos_view", (r, all) => r.Seen = seen);
        var other = NativeProxyUtility.GetOrAddNativeProxy<OtherPopupReceiver>("core_default_pp_tos_view", (r, all) => r.Seen = seen);

        // The same name and type answer the existing receiver, so its Seen list, set by the first
        // call, stays in place.
        Assert.Same(first, NativeProxyUtility.GetOrAddNativeProxy<PopupReceiver>("core_default_pp_tos_view"));
        // The name is shared but the component type differs, so each receiver gets a node of its
        // own and the message has to reach both.
        Assert.NotSame(first.Node, other.Node);
        Assert.Same(NativeProxyUtility.NativeProxyParent, first.Node.Parent);
        Assert.True(first.Node.IsPersistent);

        JavaBridge.SendMessage("core_default_pp_tos_view", "NativePopupClosed", "ok");
        // Sending only queues the message; the receivers are called during the next step.
        Assert.Empty(seen);
        f.Engine.Host.Step();
        Assert.Equal(["PopupReceiver:ok", "OtherPopupReceiver:ok"], seen);
    }

    [Fact]
    public void A_receiver_destroyed_by_the_engine_is_forgotten_and_made_again()
    {
        using var f = new CoreFixture();
        var receiver = NativeProxyUtility.GetOrAddNativeProxy<PopupReceiver>("r", [typeof(OtherPopupReceiver)]);
        // The types in the array are added as further components on the receiver's own node.
        Assert.NotNull(receiver.GetComponent<OtherPopupReceiver>());
        SceneNode.Destroy(receiver.Node);
        f.Engine.Host.Step();

        // The lookup answers null for a destroyed receiver and does not hand out the dead
        // component.
        Assert.Null(NativeProxyUtility.GetNativeProxy<PopupReceiver>("r"));
        Assert.False(NativeProxyUtility.RemoveNativeProxy<PopupReceiver>("r"));
        Assert.False(NativeProxyUtility.RemoveNativeProxy<PopupReceiver>("r"));

        var again = NativeProxyUtility.GetOrAddNativeProxy<PopupReceiver>("r");
        // A new component proves that the destroyed one was not kept under its name.
        Assert.NotSame(receiver, again);
        Assert.True(NativeProxyUtility.RemoveNativeProxy<PopupReceiver>("r"));
    }

    [Theory]
    [InlineData("{}", true)]
    [InlineData("""{"inputConfig": {"createEventSystem": false}}""", false)]
    public void The_input_service_makes_the_persistent_dispatcher_object_when_configured(string config, bool expected)
    {
        using var f = new CoreFixture(config);
        Assert.Equal([true], f.Start(typeof(IInputService), typeof(Maltrove.IActivityService)));
        var node = SceneNode.Find(InputService.EventSystemObjectName);
        Assert.Equal(expected, node is not null);
        // The pattern is false both for a missing dispatcher and for one whose events are
        // disabled.
        Assert.Equal(expected, global::Core.Input!.EventSystem is UiEventDispatcher { Events.Enabled: true });
        // Without a node this falls back to false, so one assertion serves both configurations.
        Assert.Equal(expected, node?.IsPersistent ?? false);
        Assert.True(global::Core.Activity!.IsInitialized);
        Assert.False(global::Core.Activity.IsEntered);

        global::Core.Deinitialize();
        f.Engine.Host.Step();
        Assert.Null(SceneNode.Find(InputService.EventSystemObjectName));
    }
}

public sealed class PopupReceiver : Component
{
    public List<string>? Seen { get; set; }

    /// <summary>
    /// Called by name: the method name has to equal the one given to SendMessage. Until Seen is
    /// set, a message is dropped.
    /// </summary>
    public void NativePopupClosed(string text) => Seen?.Add(nameof(PopupReceiver) + ":" + text);
}

public sealed class OtherPopupReceiver : Component
{
    public List<string>? Seen { get; set; }

    public void NativePopupClosed(string text) => Seen?.Add(nameof(OtherPopupReceiver) + ":" + text);
}
