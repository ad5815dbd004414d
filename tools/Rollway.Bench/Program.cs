/*
 * Parses the command line into one BenchOptions, picks benchmarks by the first argument and runs
 * them one after another against a shared BenchReport that writes to the console. Options are
 * checked before the benchmark name, and nothing runs until both pass. The exit code is 2 for a
 * bad option or unknown name, 1 for no arguments, otherwise 0 once the help or the runs finish.
 */
using Rollway.Bench;

// The project's benchmarks: `dotnet run --project tools/Rollway.Bench -c Release -- <name>|all [--quick] [--iterations N]`.
IBenchmark[] benchmarks =
[
    new EngineLoopBenchmark(),
    new PhysicsBenchmark(),
    new RenderBenchmark(),
    new GameplayBenchmark(),
    new AudioBenchmark(),
    new WindowBenchmark(),
];

if (args.Length == 0 || args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine("usage: Rollway.Bench <benchmark>|all [--quick] [--iterations N] [--wav DIR] [--levels N,M,...] [--trace-alloc] [--window WxH] [--shots DIR]");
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

// Zero means the option was not given; the render benchmark then picks its own block count.
var iterations = 0;
var at = Array.IndexOf(args, "--iterations");
// The bounds test comes first, so a trailing --iterations is rejected rather than read past the
// end.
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

int[]? levels = null;
at = Array.IndexOf(args, "--levels");
if (at >= 0)
{
    // Bad or non-positive entries become -1, so "13,x" gives [13, -1] and is refused whole; a
    // missing value gives an empty array, refused too.
    var parsed = at + 1 < args.Length ? args[at + 1].Split(',').Select(t => int.TryParse(t, out int n) && n > 0 ? n : -1).ToArray() : [];
    if (parsed.Length == 0 || parsed.Contains(-1))
    {
        Console.Error.WriteLine("--levels needs level numbers separated by commas, for example --levels 13,14");
        return 2;
    }

    levels = parsed;
}

(int Width, int Height)? window = null;
at = Array.IndexOf(args, "--window");
if (at >= 0)
{
    var parts = at + 1 < args.Length ? args[at + 1].Split('x') : [];
    if (parts.Length != 2 || !int.TryParse(parts[0], out int ww) || !int.TryParse(parts[1], out int wh) || ww < 270 || wh < 270)
    {
        Console.Error.WriteLine("--window needs a size of at least 270x270, for example --window 1280x720");
        return 2;
    }

    window = (ww, wh);
}

string? shots = null;
at = Array.IndexOf(args, "--shots");
if (at >= 0)
{
    if (at + 1 >= args.Length)
    {
        Console.Error.WriteLine("--shots needs a folder");
        return 2;
    }

    shots = args[at + 1];
}

var options = new BenchOptions { Quick = args.Contains("--quick"), Iterations = iterations, WavFolder = wavFolder, Levels = levels, Window = window, ShotsFolder = shots, TraceAlloc = args.Contains("--trace-alloc") };
var report = new BenchReport(Console.Out);
// The name must be the first argument and match exactly, case included; "all" keeps the array's
// order.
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

// A benchmark that skips itself, as render does without a display, still ends here with success.
return 0;
