namespace Rollway.Engine.Content;

/// <summary>A content file that cannot be turned into objects: the message says what and where.</summary>
public sealed class ContentException(string message, Exception? inner = null) : Exception(message, inner);
