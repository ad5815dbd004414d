namespace Rollway.Game.Tests.publisher;

/// <summary>One request as the loopback server read it.</summary>
internal sealed record LoopbackRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, string Body);
