// What nearly every test stands on: the headless host and the client's widget tree, JSON, service
// channels and theme, the cards and tables that tests of every screen put in front of the player, the
// client controller that whole-client tests drive, and the shell that starts it.
global using System.Numerics;
global using Lanes.Client.Cards;
global using Lanes.Client.Client;
global using Lanes.Client.Match;
global using Lanes.Client.Platform;
global using Lanes.Client.Platform.Json;
global using Lanes.Client.Platform.Service;
global using Lanes.Client.Presentation;
global using Lanes.Client.Tests.Client;
global using Lanes.Testing;
global using Xunit;
