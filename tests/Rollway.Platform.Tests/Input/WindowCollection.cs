namespace Rollway.Platform.Tests.Input;

/// <summary>
/// Window tests run alone, after the others: raylib's state is process-wide, and a window open on one thread would
/// make headless font tests on other threads upload textures without a GL context.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
