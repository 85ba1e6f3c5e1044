using Maltrove.CrossPromo.Quib;

namespace Maltrove.CrossPromo.Tests.Quib;

public sealed class QuibLogMaskTests
{
    [Theory]
    [InlineData("{\"idfa\":\"abc\",\"app_id\":\"x\"}", "{\"idfa\":\"***\",\"app_id\":\"x\"}")]
    [InlineData("{\"tracking_idfa\": \"a\\\"b\", \"tracking_idfv\":null}", "{\"tracking_idfa\": \"***\", \"tracking_idfv\":null}")]
    [InlineData("{\"idfv\":\"v\",\"error\":\"idfa missing\"}", "{\"idfv\":\"***\",\"error\":\"idfa missing\"}")]
    [InlineData("", "")]
    public void Identifier_members_are_masked_whatever_their_value(string body, string masked) =>
        Assert.Equal(masked, QuibLogMask.Mask(body));

    // A known identifier is masked wherever it is echoed; one shorter than eight characters is
    // left alone, since masking it would mask ordinary words of the answer.
    [Theory]
    [InlineData("38400000-8cf0-11bd-b23e-10b96e40000d", "{\"error\":\"device *** refused\"}")]
    [InlineData("abcd1234", "{\"error\":\"device *** refused\"}")]
    [InlineData("abcd123", "{\"error\":\"device ABCD123 refused\"}")]
    public void A_known_identifier_is_masked_wherever_it_is_echoed(string id, string masked)
    {
        Assert.Equal(masked, QuibLogMask.Mask("{\"error\":\"device " + id.ToUpperInvariant() + " refused\"}", id));
    }
}
