using System.Net;
using System.Net.Sockets;
using Orleans.Configuration;

namespace Lanes.Service.Hosting;

/// <summary>
/// The service is always an Orleans silo hosting the HTTP scripts. On its own (what ./play and the
/// tests start) it is a single silo with localhost clustering and in-memory reminders; with a
/// PostgreSQL database it joins the cluster kept there, with Orleans' ADO.NET clustering and reminders.
/// </summary>
public static class Silo
{
    public const string ClusterId = "lanes";

    public static void Configure(WebApplicationBuilder builder, ServiceOptions options)
    {
        var siloPort = options.SiloPort is > 0 and var port ? port : (options.PickSiloPort ?? FreePort)();
        var before = builder.Services.Where(d => d.ServiceType == typeof(IHostedService)).ToHashSet();
        builder.UseOrleans(silo =>
        {
            silo.Configure<ClusterOptions>(cluster =>
            {
                cluster.ClusterId = ClusterId;
                cluster.ServiceId = ClusterId;
            });
            if (options.Postgres is { Length: > 0 } postgres)
            {
                var connectionString = PostgresDatabase.ToConnectionString(postgres);
                silo.UseAdoNetClustering(clustering =>
                {
                    clustering.Invariant = "Npgsql";
                    clustering.ConnectionString = connectionString;
                });
                silo.UseAdoNetReminderService(reminders =>
                {
                    reminders.Invariant = "Npgsql";
                    reminders.ConnectionString = connectionString;
                });
                silo.Configure<EndpointOptions>(endpoint =>
                {
                    endpoint.AdvertisedIPAddress = options.SiloAddress;
                    endpoint.SiloPort = siloPort;
                    // Players reach the silos over HTTP only: no Orleans client gateway.
                    endpoint.GatewayPort = 0;
                });
                // A silo that stops answering is declared dead within a few seconds, so its matches
                // and queues move to the others while the players are still at the table.
                silo.Configure<ClusterMembershipOptions>(membership =>
                {
                    membership.ProbeTimeout = TimeSpan.FromSeconds(1);
                    membership.NumMissedProbesLimit = 2;
                    membership.NumVotesForDeathDeclaration = 1;
                    membership.TableRefreshTimeout = TimeSpan.FromSeconds(2);
                });
            }
            else
            {
                silo.UseLocalhostClustering(siloPort: siloPort, gatewayPort: 0, serviceId: ClusterId, clusterId: ClusterId);
                silo.UseInMemoryReminderService();
            }
        });
        StartInBackground(builder.Services, before);
    }

    /// <summary>
    /// Building the silo's services and starting it takes most of a start-up, and the HTTP front needs
    /// neither to answer a sign-in: the silo's hosted service is started on a thread of its own, the
    /// host starts its services at the same time, so Kestrel listens meanwhile. The host still reports
    /// started only once the silo is; the requests that need grains wait for <see cref="SiloReadiness"/>.
    /// </summary>
    private static void StartInBackground(IServiceCollection services, HashSet<ServiceDescriptor> before)
    {
        var orleans = services.Where(d => d.ServiceType == typeof(IHostedService) && !before.Contains(d)).ToList();
        foreach (var descriptor in orleans)
        {
            services.Remove(descriptor);
            services.AddSingleton<IHostedService>(provider => new BackgroundStart(provider, descriptor));
        }

        services.Configure<HostOptions>(host => host.ServicesStartConcurrently = true);
    }

    private sealed class BackgroundStart(IServiceProvider provider, ServiceDescriptor descriptor) : IHostedService
    {
        private Task<IHostedService>? started;

        public Task StartAsync(CancellationToken cancellationToken)
        {
            started = Task.Run(async () =>
            {
                var service = Create();
                await service.StartAsync(cancellationToken);
                return service;
            }, cancellationToken);
            return started;
        }

        public async Task StopAsync(CancellationToken cancellationToken)
        {
            if (started is null)
            {
                return;
            }

            IHostedService service;
            try
            {
                service = await started;
            }
            catch (Exception)
            {
                // It never started, so there is nothing to stop.
                return;
            }

            await service.StopAsync(cancellationToken);
        }

        private IHostedService Create() => descriptor switch
        {
            { ImplementationInstance: IHostedService instance } => instance,
            { ImplementationFactory: { } factory } => (IHostedService)factory(provider),
            { ImplementationType: { } type } => (IHostedService)ActivatorUtilities.CreateInstance(provider, type),
            _ => throw new InvalidOperationException("A hosted service the silo registered cannot be built."),
        };
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
