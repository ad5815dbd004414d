using System.Numerics;
using Rollway.Engine;

namespace com.qev.game;

/// <summary>A uniform gravity source: it joins the level's gravity field while it is enabled.</summary>
public class GravitySource : Behaviour
{
    public Vector3 gravity = new(0, -1, 0);
    public float gravityMagnitude = 9.81f;

    /// <summary>The pull at a position; this kind pulls the same everywhere.</summary>
    public virtual Vector3 GetGravity(Vector3 position) => gravity * gravityMagnitude;

    protected override void OnEnable() => CustomGravity.Register(this);

    protected override void OnDisable() => CustomGravity.Unregister(this);
}
