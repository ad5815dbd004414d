namespace Rollway.Engine;

/// <summary>
/// A field value that must be copied, not shared, when its component's object tree is copied (scene events,
/// per-instance data). References to objects inside the copied tree are mapped through the context.
/// </summary>
public interface IInstanceCopy
{
    object CopyForInstance(InstanceCopyContext context);
}
