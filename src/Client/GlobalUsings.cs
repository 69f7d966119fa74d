// The widget tree, the JSON reader and the service channels are the ground every part of the client
// stands on, and the theme is what every screen above them is drawn in; they and the number types of
// the layouts are named once for the whole library. Which layer may use which is checked on the
// names each file actually uses, not on these imports.
global using System.Globalization;
global using System.Numerics;
global using Lanes.Client.Platform;
global using Lanes.Client.Platform.Json;
global using Lanes.Client.Platform.Service;
global using Lanes.Client.Presentation;
