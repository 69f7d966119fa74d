// What nearly every test stands on: the test service, the JSON replies it reads, invariant number texts
// and numbers written as form fields.
global using System.Globalization;
global using System.Text.Json.Nodes;
global using Lanes.Service.Tests.Support;
global using Xunit;
global using static Lanes.Service.Tests.Support.FormValues;
