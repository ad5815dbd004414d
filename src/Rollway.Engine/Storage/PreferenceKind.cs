namespace Rollway.Engine.Storage;

/// <summary>The kind of value a preference key holds; a key holds one kind at a time.</summary>
internal enum PreferenceKind
{
    Int = 0,
    Float = 1,
    String = 2,
}
