using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Motion;

/// <summary>A chemical bottle: its cap comes off as it tips (-96° about its z axis), it pours, and the cap goes back on as it rights itself.</summary>
public class ChemicalPotionItem : TippingPotionItem
{
    public const float TipDegrees = -96f;
    public const float CapSeconds = 0.5f;

    /// <summary>The bottle's cap.</summary>
    public NodeTransform? cap;

    /// <summary>The cap's open pose, as a local position and local Euler angles.</summary>
    public NodeTransform? capOpened;

    private Vector3 closedAt;
    private Vector3 closedTurn;

    public ChemicalPotionItem()
        : base(TipDegrees, pulseEveryFrame: false)
    {
    }

    /// <summary>The cap's closed pose is kept, and the cap comes off.</summary>
    protected override void OnTipping()
    {
        closedAt = cap?.LocalPosition ?? Vector3.Zero;
        closedTurn = cap?.LocalEulerAngles ?? Vector3.Zero;
        MoveCap(capOpened?.LocalPosition ?? closedAt, capOpened?.LocalEulerAngles ?? closedTurn);
    }

    protected override void OnTippingBack() => MoveCap(closedAt, closedTurn);

    private void MoveCap(Vector3 localPosition, Vector3 localEuler)
    {
        if (cap is not null)
        {
            cap.MoveLocalTo(localPosition, CapSeconds);
            cap.RotateLocalTo(localEuler, CapSeconds);
        }
    }
}
