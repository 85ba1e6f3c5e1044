/*
 * Gives the logger tests a caller outside any namespace; NoInlining keeps its methods as real
 * stack frames.
 */
using System.Runtime.CompilerServices;

#pragma warning disable CA1050 // A type outside any namespace is the case under test.
public static class GlobalHelper
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Run()
    {
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warn(string text) => Maltrove.Log.Warning(text);
}
#pragma warning restore CA1050
