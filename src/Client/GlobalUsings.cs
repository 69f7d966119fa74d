// The widget tree, the JSON reader and the service channels are the ground every part of the client
// stands on; they and the number types of the layouts are named once for the whole library.
global using System.Globalization;
global using System.Numerics;
global using Lanes.Client.Platform;
global using Lanes.Client.Platform.Json;
global using Lanes.Client.Platform.Service;
