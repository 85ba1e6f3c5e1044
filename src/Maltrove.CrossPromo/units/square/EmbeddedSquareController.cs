namespace Maltrove.CrossPromo;

/// <summary>Makes embedded squares from the next ready creative of a placement (no host page needed).</summary>
public sealed class EmbeddedSquareController : AdUnitControllerBase
{
    public EmbeddedSquareController(CrossPromoService service)
        : base(service)
    {
    }

    public override AdUnit SupportedAdUnit => AdUnit.EmbeddedSquare;

    public override IAd? GetAdForPlacement(string placement)
    {
        var creative = SelectForPlacement(placement, requireHostContent: false);
        return creative is null ? null : new EmbeddedSquare(Service, creative, placement);
    }
}
