/*
 * Nests StandardErrorCapture's own WriteBack inside its Run, so the text that goes out during the
 * call has to come back unchanged beside the call's result.
 */
using Gloamery.Engine.Raylib;
using Xunit;

namespace Gloamery.Desktop.Tests;

/// <summary>What native code writes to standard error during a call is caught, and only then.</summary>
public sealed class StandardErrorCaptureTests
{
    [Theory]
    [InlineData("")]
    [InlineData("Authorization required, but no authorization protocol specified\n\n")]
    public void Native_writes_during_the_call_are_answered_with_its_result(string said)
    {
        var (result, written) = StandardErrorCapture.Run(() =>
        {
            StandardErrorCapture.WriteBack(said);
            return 42;
        });

        Assert.Equal(42, result);
        Assert.Equal(said, written);
    }

    [Fact]
    public void Standard_error_is_given_back_after_a_call_that_throws()
    {
        Assert.Throws<InvalidOperationException>(() => StandardErrorCapture.Run<int>(() => throw new InvalidOperationException("broken")));

        // A second capture must still work after one that ended in an exception; it reads empty
        // because its call writes nothing.
        var (_, written) = StandardErrorCapture.Run(() => 0);
        Assert.Equal(string.Empty, written);
    }
}
