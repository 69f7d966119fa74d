using Lanes.Service.Hosting;

namespace Lanes.Service.Tests.Hosting;

public class HostTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5000", true)]
    [InlineData("http://localhost:5000;http://[::1]:5001", true)]
    [InlineData("https://0.0.0.0:5443", true)]
    [InlineData("http://0.0.0.0:5000", false)]
    [InlineData("http://+:5000", false)]
    [InlineData("http://*:5000", false)]
    [InlineData("http://192.168.1.4:5000", false)]
    [InlineData("http://127.0.0.1:5000;http://example.test:80", false)]
    public void Plain_http_listens_on_loopback_only(string urls, bool allowed)
    {
        if (allowed)
        {
            Assert.NotEmpty(ServiceHost.CheckUrls(urls));
        }
        else
        {
            Assert.Throws<ArgumentException>(() => ServiceHost.CheckUrls(urls));
        }
    }

    [Fact]
    public void The_default_database_lives_in_the_user_data_directory()
    {
        var path = ServiceOptions.DefaultDatabasePath();

        Assert.EndsWith(Path.Combine("lanes", "service.db"), path);
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        Assert.StartsWith(string.IsNullOrEmpty(dataHome) ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share") : dataHome, path);
    }
}
