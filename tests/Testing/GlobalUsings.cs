// Every part of the headless host drives the client's widget tree.
global using Lanes.Client.Platform;
