using Lanes.Bench;

// Timed harnesses; each prints its own figures.
var frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 600;
TreeBench.Run(frames);
ReplayBench.Run(20);
