using Rollway.Platform.Tests.Input;
using Xunit.Abstractions;

namespace Rollway.Platform.Tests.Support;

/// <summary>
/// Runs the in-process window collection after every other. Once its window has been open in this process, raylib's
/// process-wide state no longer suits the headless font tests: run after it, they have crashed the test host.
/// </summary>
public sealed class WindowCollectionLast : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
        => testCollections.OrderBy(c => c.DisplayName == WindowCollection.Name ? 1 : 0);
}
