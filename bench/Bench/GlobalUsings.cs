// Nearly every bench times its work with a stopwatch and writes its figures invariant.
global using System.Diagnostics;
global using System.Globalization;
