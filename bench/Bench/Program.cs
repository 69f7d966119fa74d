using Lanes.Bench;

// Every figure of the client and the service as a ratio to its reference, each pair measured in turns in
// one run. bench/run publishes the programs and starts this; see bench/README.md.
var outDir = "bench/out";
var rounds = 5;
string[]? only = null;
var tree = false;
var replay = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length:
            outDir = args[++i];
            break;
        case "--rounds" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var r) && r > 0:
            rounds = r;
            i++;
            break;
        case "--only" when i + 1 < args.Length:
            only = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            break;
        case "--tree":
            tree = true;
            break;
        case "--replay":
            replay = true;
            break;
        default:
            Console.Error.WriteLine($"unknown argument \"{args[i]}\"");
            Console.Error.WriteLine(Runner.Usage);
            return 2;
    }
}
if (tree || replay)
{
    if (tree) TreeBench.Run();
    if (replay) ReplayBench.Run(20);
    return 0;
}
return new Runner(outDir, rounds, only).Run();
