using Lanes.Desktop;
using Lanes.Desktop.Platform;

var log = new ConsoleLog();
DesktopOptions options;
try
{
    options = DesktopOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("Lanes: " + e.Message);
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}
log.Verbose = options.Verbose;
if (options.Help)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}
try
{
    return new DesktopApp(options, log).Run();
}
catch (Exception e)
{
    // Failures inside a frame are caught and logged by the scene; this is what is left: start-up itself.
    log.Error("Lanes stopped: " + e);
    return 1;
}
