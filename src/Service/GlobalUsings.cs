// The core context, the storage and the wire contracts are the ground every feature of the service
// stands on; its replies are JSON nodes, its writes go through ADO.NET connections and its numbers are
// written invariant, so these are named once for the whole service. Which layer may use which is
// checked on the names each file actually uses, not on these imports.
global using System.Data.Common;
global using System.Globalization;
global using System.Text.Json.Nodes;
global using Lanes.Service.Contracts;
global using Lanes.Service.Core;
global using Lanes.Service.Storage;
