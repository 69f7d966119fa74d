using Lanes.Service.Core;
using Lanes.Service.Hosting;
using Lanes.Service.Tests.Support;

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
    public async Task A_silo_port_taken_between_picking_and_listening_is_picked_again()
    {
        // Another process wins the picked port before the silo listens on it: the service starts on the next one.
        using var squatter = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        squatter.Start();
        var taken = ((System.Net.IPEndPoint)squatter.LocalEndpoint).Port;
        var picks = 0;
        int FreePort()
        {
            using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            probe.Start();
            return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }
        await using var service = await TestService.StartAsync(o => o.PickSiloPort = () => picks++ == 0 ? taken : FreePort());
        Assert.Equal(2, picks);
        var player = await service.NewPlayer("Ada", "pass");
        Assert.DoesNotContain("failed", (await service.Post(player, "getinventory")).ToJsonString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_taken_default_port_falls_back_to_a_free_one_and_an_asked_for_port_does_not()
    {
        using var blocker = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        blocker.Start();
        var taken = ((System.Net.IPEndPoint)blocker.LocalEndpoint).Port;
        var directory = Support.TestService.NewDirectory();

        await using (var service = await Support.TestService.StartAsync(options => { options.Port = taken; options.FallBackToFreePort = true; }, directory))
        {
            Assert.NotEqual(taken, service.Service.BaseAddress.Port);
            Assert.Equal("127.0.0.1", service.Service.BaseAddress.Host);
            await service.NewPlayer("Reached");
        }

        await Assert.ThrowsAnyAsync<IOException>(() => Support.TestService.StartAsync(options => options.Port = taken, directory));
        Directory.Delete(directory, recursive: true);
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
