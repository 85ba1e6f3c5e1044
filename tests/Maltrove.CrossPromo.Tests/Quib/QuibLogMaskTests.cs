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

    [Fact]
    public void A_known_identifier_is_masked_wherever_it_is_echoed()
    {
        const string id = "38400000-8cf0-11bd-b23e-10b96e40000d";
        Assert.Equal("{\"error\":\"device *** refused\"}", QuibLogMask.Mask("{\"error\":\"device " + id.ToUpperInvariant() + " refused\"}", id));
    }
}
