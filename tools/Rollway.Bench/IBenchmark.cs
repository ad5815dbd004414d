namespace Rollway.Bench;

/// <summary>One benchmark of the project. It prints one line per figure through <see cref="BenchReport"/>.</summary>
public interface IBenchmark
{
    /// <summary>The name used on the command line.</summary>
    string Name { get; }

    string Description { get; }

    void Run(BenchOptions options, BenchReport report);
}
