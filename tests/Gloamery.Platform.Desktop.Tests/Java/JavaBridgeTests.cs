/*
 * Exercises the Java bridge in both directions: managed code calling Java classes and objects by
 * name, and device messages and listener calls coming back. Names and arguments are matched at run
 * time, so the tests pin which mistakes surface as JavaException. Message delivery takes two
 * stages, a SendMessage from another thread and then a host step that hands the message to the
 * receivers.
 */
using Gloamery.Engine;
using Gloamery.Platform.Java;

namespace Gloamery.Platform.Desktop.Tests;

public sealed class JavaBridgeTests
{
    [Fact]
    public void A_class_the_platform_lacks_fails_with_a_message_that_says_how_to_fix_it()
    {
        using var host = new HeadlessHost();
        var e = Assert.Throws<JavaException>(() => new JavaClass("com.example.Missing"));
        Assert.Contains("JavaBridge.Register", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_listener_without_the_called_method_fails_clearly()
    {
        var listener = new RecordingListener("com.example.Listener");
        var e = Assert.Throws<JavaException>(() => listener.Invoke("OnSomethingElse", 1));
        Assert.Contains("OnSomethingElse", e.Message, StringComparison.Ordinal);
        // This method exists but takes no parameters, so the surplus argument alone causes the
        // failure.
        Assert.Throws<JavaException>(() => listener.Invoke("OnFetchSucceeded", "unexpected"));
    }

    [Fact]
    public void A_listener_of_the_wrong_interface_is_refused()
    {
        using var s = new StandInScratch();
        var ids = s.Instance(DesktopAdvertisingIdentifier.JavaClassName);
        // The listener carries the interface name from its constructor, and com.example.Other is
        // not the one this library takes.
        Assert.Throws<JavaException>(() => ids.Call("setEngineProxyListener", new RecordingListener("com.example.Other")));
    }

    [Fact]
    public void A_device_message_reaches_every_receiver_object_of_that_name_at_the_next_drain()
    {
        using var host = new HeadlessHost();
        var runtime = host.Runtime;
        var a = runtime.CreateNode("receiver", runtime.PersistentScene).AddComponent<MessageReceiver>();
        var b = new SceneNode("receiver").AddComponent<MessageReceiver>();
        var other = new SceneNode("someone else").AddComponent<MessageReceiver>();

        var worker = new Thread(() => JavaBridge.SendMessage("receiver", "NativePopupClosed", "x"));
        worker.Start();
        // Joining makes sure the message was sent before the check, so the empty list shows that
        // sending alone delivers nothing.
        worker.Join();
        Assert.Empty(a.Received);

        host.Step();
        Assert.Equal(["NativePopupClosed:x"], a.Received);
        Assert.Equal(["NativePopupClosed:x"], b.Received);
        Assert.Empty(other.Received);
    }

    [Fact]
    public void A_bundle_keeps_typed_entries_and_answers_values_converted_to_what_was_asked()
    {
        using var host = new HeadlessHost();
        var bundle = new JavaObject("android.os.Bundle");
        bundle.Call("putString", "s", "text");
        bundle.Call("putLong", "l", 5L);
        Assert.Equal(2, bundle.Call<int>("size"));
        // The same count answers as int or as long, while a number asked for as a JavaObject has
        // no conversion and throws.
        Assert.Equal(2L, bundle.Call<long>("size"));
        Assert.Throws<JavaException>(() => bundle.Call<JavaObject>("size"));
        Assert.Throws<JavaException>(() => bundle.Call("putString", "s"));
        bundle.Dispose();
        // Assert.Throws wants the exact type, so a JavaException would not pass here.
        Assert.Throws<ObjectDisposedException>(() => bundle.Call("size"));
    }
}
