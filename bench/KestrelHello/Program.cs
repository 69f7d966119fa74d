// The reference the service's lobby poll is measured against: bare Kestrel answering a form post with a
// small JSON text, with the service's own logging level, on the port given.
var port = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 0;
var builder = WebApplication.CreateSlimBuilder();
builder.Logging.ClearProviders();
builder.WebHost.ConfigureKestrel(k => k.Listen(System.Net.IPAddress.Loopback, port));
var app = builder.Build();
app.MapPost("/lxplatform/poll.cgi", () => Results.Text("{\"status\":\"ok\",\"messages\":[]}", "application/json"));
app.Start();
Console.Out.WriteLine("listening on " + app.Urls.First());
Console.Out.Flush();
app.WaitForShutdown();
