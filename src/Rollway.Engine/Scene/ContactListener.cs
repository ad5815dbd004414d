namespace Rollway.Engine;

/// <summary>A behaviour that overrides a trigger or collision hook, and its place among its object's components.</summary>
internal readonly record struct ContactListener(Behaviour Behaviour, int Index);
