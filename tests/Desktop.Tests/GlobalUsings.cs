// What nearly every test stands on: the desktop's platform services most of them exercise and the
// shared test host's fakes and temporary folders.
global using Lanes.Desktop.Platform;
global using Lanes.Testing;
global using Xunit;
