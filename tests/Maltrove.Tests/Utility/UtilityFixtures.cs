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
