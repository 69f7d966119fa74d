namespace Lanes.Client.Tests.Platform.Service;

public class ServiceAddressTests
{
    [Theory]
    [InlineData("http://127.0.0.1:47810", "http://127.0.0.1:47810")]
    [InlineData("http://127.0.0.5:9000/", "http://127.0.0.5:9000")]
    [InlineData("http://localhost:5000", "http://localhost:5000")]
    [InlineData("http://[::1]:5000", "http://[::1]:5000")]
    [InlineData("https://cards.example.net", "https://cards.example.net")]
    [InlineData("HTTPS://Cards.Example.net:8443", "https://cards.example.net:8443")]
    [InlineData("cards.example.net", "https://cards.example.net")]
    [InlineData("  https://10.0.0.2:7000  ", "https://10.0.0.2:7000")]
    public void Accepted_addresses(string text, string baseUrl)
    {
        Assert.True(ServiceAddress.TryParse(text, out var address, out var error), error);
        Assert.Equal(baseUrl, address.BaseUrl);
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("http://cards.example.net", "https://")]
    [InlineData("http://10.0.0.2:7000", "https://")]
    [InlineData("http://127.0.0.1.example.net", "https://")]
    [InlineData("ftp://127.0.0.1", "https://")]
    [InlineData("https://user:secret@cards.example.net", "user name or password")]
    [InlineData("https://cards.example.net/api", "without a path")]
    [InlineData("https://cards.example.net/?x=1", "without a path")]
    [InlineData("https://", "not an address")]
    public void Refused_addresses_say_why(string text, string reason)
    {
        Assert.False(ServiceAddress.TryParse(text, out var address, out var error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.Same(ServiceAddress.Default, address);
    }

    [Fact]
    public void The_default_is_the_local_service()
    {
        Assert.Equal("http://127.0.0.1:47810", ServiceAddress.Default.BaseUrl);
        Assert.True(ServiceAddress.Default.IsLoopback);
    }
}
