namespace Rollway.Engine.Physics;

/// <summary>The physics world's state for one hinge; a copied object tree gets a fresh one.</summary>
internal sealed class HingeJointRuntime : IInstanceCopy
{
    public Jitter2.Dynamics.Constraints.HingeJoint? joint;
    public PhysicsBody? body1;
    public PhysicsBody? body2;
    public bool built;
    public bool warned;

    public object CopyForInstance(InstanceCopyContext context) => new HingeJointRuntime();
}
