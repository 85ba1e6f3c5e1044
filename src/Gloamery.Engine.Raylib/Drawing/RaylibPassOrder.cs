namespace Gloamery.Engine.Raylib;

/// <summary>Conventional <see cref="IRaylibPass.Order"/> values; passes may sit between them.</summary>
public static class RaylibPassOrder
{
    public const int World = 0;

    public const int Ui = 100;

    public const int Overlay = 200;
}
