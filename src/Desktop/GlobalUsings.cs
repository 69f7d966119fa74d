// The program draws, feeds and serves the client's widget tree, which nearly every file of it stands on.
global using Lanes.Client.Platform;
