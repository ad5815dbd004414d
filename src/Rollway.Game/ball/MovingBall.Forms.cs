using Rollway.Engine;

namespace com.qev.game;

public partial class MovingBall
{
    /// <summary>The explosion effect of a death on killing ground; without one such a death restarts at once.</summary>
    public GameObject? explodeFx;

    /// <summary>The current form: 0 small (paper), 1 normal, 2 large (metal). Force zones scale their push by it.</summary>
    public int ballChangeTypeId = 1;

    /// <summary>Returns the ball to its normal size and form at a level start.</summary>
    public void SetBallScaleFirst()
    {
    }

    public void SetBallScaleLarge(bool ballChange, bool onlyBallChange)
    {
    }

    public void SetBallScaleMedium(bool ballChange, bool onlyBallChange)
    {
    }

    public void SetBallScaleSmall(bool ballChange, bool onlyBallChange)
    {
    }

    public void SetBallScaleCustom(GameObject ballTemplate, int size, bool onlyBallChange)
    {
    }
}
