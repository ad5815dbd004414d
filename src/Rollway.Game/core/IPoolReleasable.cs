namespace com.qev.game;

/// <summary>A pooled copy that knows how to reset itself before it goes back to its pool (bullets, sparks).</summary>
public interface IPoolReleasable
{
    void ReleaseObject();
}
