using Gloamery.Engine;
using Gloamery.Engine.Ui;

/// <summary>
/// Holder of the cross-promotion widget (<see cref="CrossPromo"/>): shown with the start screen and the
/// success panel, it moves the widget between three anchors.
/// </summary>
public class UICrossPromo : Component
{
    public NodeTransform? crossPromo;
    public NodeTransform? failUICrossPromoPosition;
    public NodeTransform? succesUICrossPromoPosition;
    public NodeTransform? defaultCrossPromoPosition;

    public void SetDefaultPosition() => MoveTo(defaultCrossPromoPosition);

    public void FailUIPosition() => MoveTo(failUICrossPromoPosition);

    public void SuccessUIPosition() => MoveTo(succesUICrossPromoPosition);

    private void MoveTo(NodeTransform? anchor)
    {
        if (crossPromo is null || anchor is null)
        {
            return;
        }

        // An anchor on a panel that is not shown yet has had no layout pass: bring both up to date first.
        anchor.Node.GetComponent<UiRect>()?.ApplyUpChain();
        crossPromo.Node.GetComponent<UiRect>()?.ApplyUpChain();
        crossPromo.Position = anchor.Position;
    }
}
