namespace Rollway.Engine;

/// <summary>Hears that a transform's world pose may have changed, so a system that mirrors poses (the physics world)
/// looks only at what moved instead of comparing every transform it knows each step.</summary>
internal interface ITransformWatcher
{
    void TransformChanged(Transform transform);
}
