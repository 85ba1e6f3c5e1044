using Gloamery.Engine;

/// <summary>
/// Holder of the cross-promotion widget, shown with the start screen and the success panel; it moves
/// the widget between three anchors. The widget itself (the embedded square video) is not built yet,
/// so the holder shows nothing.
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
        if (crossPromo is not null && anchor is not null)
        {
            crossPromo.Position = anchor.Position;
        }
    }
}
