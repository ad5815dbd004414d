using Rollway.Engine;

namespace com.qev.game;

/// <summary>Switches its object off a few seconds after each time it is switched on (a message or effect that tidies itself away).</summary>
public class AutoClose : Behaviour
{
    private const float Lifetime = 5f;

    private float timer;

    protected override void OnEnable() => timer = 0f;

    protected override void Update()
    {
        if (timer < Lifetime)
        {
            timer += Time.deltaTime;
        }
        else
        {
            timer = 0f;
            gameObject.SetActive(false);
        }
    }
}
