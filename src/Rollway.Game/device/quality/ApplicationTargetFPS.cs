using Rollway.Engine;

namespace com.qev.game;

/// <summary>Test buttons for the frame-rate target and vertical sync.</summary>
public class ApplicationTargetFPS : Behaviour
{
    public int targetFps = 60;
    public int vSyncCount;

    protected override void Awake() => Apply();

    /// <summary>Below 0 becomes 150; above 150 becomes -1 (the platform's own rate).</summary>
    public void SetFPS(int fps)
    {
        targetFps = fps < 0 ? 150 : fps > 150 ? -1 : fps;
        Apply();
    }

    /// <summary>Below 0 becomes 4; above 4 becomes 0.</summary>
    public void SetvSyncCount(int v)
    {
        vSyncCount = v < 0 ? 4 : v > 4 ? 0 : v;
        Apply();
    }

    public void SetUpFPS()
    {
        if (targetFps < 0)
        {
            targetFps = 0;
            Apply();
        }

        targetFps += 5;
        if (targetFps > 150)
        {
            targetFps = -1;
        }

        Apply();
    }

    public void SetUpvSyncCount() => SetvSyncCount(vSyncCount >= 4 ? 0 : vSyncCount + 1);

    private void Apply()
    {
        var q = Engine.Graphics.Quality;
        q.vSyncCount = vSyncCount;
        q.targetFrameRate = targetFps;
    }
}
