// What nearly every test stands on: the service fixture, the headless host, the widget tree, the client
// controller and the match table the tests play on.
global using Lanes.Client.Client;
global using Lanes.Client.Match;
global using Lanes.Client.Platform;
global using Lanes.EndToEnd.Tests.Support;
global using Lanes.Testing;
global using Xunit;
