using Rollway.Bench;

// The project's benchmarks: `dotnet run --project tools/Rollway.Bench -c Release -- <name>|all [--quick] [--iterations N]`.
IBenchmark[] benchmarks =
[
    new EngineLoopBenchmark(),
    new PhysicsBenchmark(),
    new RenderBenchmark(),
    new GameplayBenchmark(),
    new AudioBenchmark(),
];

if (args.Length == 0 || args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine("usage: Rollway.Bench <benchmark>|all [--quick] [--iterations N] [--wav DIR]");
    Console.WriteLine();
    Console.WriteLine("benchmarks:");
    foreach (var b in benchmarks)
    {
        Console.WriteLine($"  {b.Name,-12} {b.Description}");
    }

    Console.WriteLine();
    Console.WriteLine("Each figure prints as one line, 'name: value unit'.");
    return args.Length == 0 ? 1 : 0;
}

var iterations = 0;
var at = Array.IndexOf(args, "--iterations");
if (at >= 0 && (at + 1 >= args.Length || !int.TryParse(args[at + 1], out iterations) || iterations <= 0))
{
    Console.Error.WriteLine("--iterations needs a positive number");
    return 2;
}

string? wavFolder = null;
at = Array.IndexOf(args, "--wav");
if (at >= 0)
{
    if (at + 1 >= args.Length)
    {
        Console.Error.WriteLine("--wav needs a folder");
        return 2;
    }

    wavFolder = args[at + 1];
}

var options = new BenchOptions { Quick = args.Contains("--quick"), Iterations = iterations, WavFolder = wavFolder };
var report = new BenchReport(Console.Out);
var selected = args[0] == "all" ? benchmarks : benchmarks.Where(b => b.Name == args[0]).ToArray();
if (selected.Length == 0)
{
    Console.Error.WriteLine($"unknown benchmark '{args[0]}'; --help lists them");
    return 2;
}

foreach (var b in selected)
{
    b.Run(options, report);
}

return 0;
