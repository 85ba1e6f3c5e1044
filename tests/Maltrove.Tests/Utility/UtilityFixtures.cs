using Maltrove.Utility;

namespace Maltrove.Tests.Utility;

[FormerlyKnownAs("Maltrove.Tests.Legacy.OldWidget, Maltrove.Tests, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null")]
public class Widget
{
    public int size = 3;
}

public class Gadget<T>
{
    public T? value;
}

// A small family for type discovery: a generic interface, a class that implements a construction
// of it and one that inherits that, and a generic base class with one heir.
public interface IHolder<T>
{
}

public class CupHolder : IHolder<int>
{
}

public class MugHolder : CupHolder
{
}

public class Tray<T>
{
}

public class Saucer : Tray<int>
{
}
