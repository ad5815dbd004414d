// Window tests share one X server and raylib's process-wide state, and focus moves between windows: the tests of
// this project run one at a time so that no window takes another's focus, frame or screenshot.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The in-process window tests come last (see WindowCollectionLast).
[assembly: TestCollectionOrderer("Rollway.Platform.Tests.Support.WindowCollectionLast", "Rollway.Platform.Tests")]
