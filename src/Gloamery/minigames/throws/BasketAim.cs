/// <summary>The ball's aim marker at the arc's end: while it overlaps the "Basket" the arc turns correct, and wrong again when it leaves. Its picture is set in the scene.</summary>
public class BasketAim : AimMarker
{
    public const string TargetTag = "Basket";

    protected override string Target => TargetTag;
}
