using System.Collections;
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Physics;

namespace com.qev.game;

/// <summary>
/// A floating coin on the track: it grows in, then spins and bobs; the ball's touch pays one coin into the wallet
/// and makes it swell and vanish. A scene event can send it flying up instead, to wait inactive under the wallet.
/// </summary>
public class CoinController : Behaviour
{
    private const float DegreesPerFrame = 2f;
    private const float BobHeight = 0.5f;
    private const float BobHalfTime = 0.5f;
    private const float FlyHeight = 10f;
    private const float FlyTime = 0.5f;
    private const float ShrinkTime = 1f;

    private bool stop;
    private bool spinning;

    /// <summary>Ends the bob and flies the coin up and out of the level.</summary>
    public void GoUp()
    {
        stop = true;
        StartRoutine(FlyUp());
    }

    protected override void Start() => StartRoutine(Grow());

    protected override void Update()
    {
        if (spinning)
        {
            transform.Rotate(new Vector3(0, DegreesPerFrame, 0));
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("DeathPlane"))
        {
            Destroy(gameObject);
        }

        if (other.CompareTag("Player"))
        {
            if (CoinManager.Instance is { } wallet)
            {
                wallet.coins += 1;
            }

            if (SoundManager.Instance is { } sound)
            {
                sound.PlaySound(sound.coin, false, true, 0.5f);
            }

            StartRoutine(Shrink());
        }
    }

    private IEnumerator Grow()
    {
        var full = transform.localScale;

        // A coin authored with no depth would never finish growing; it just starts spinning.
        if (full.Z > 0f)
        {
            transform.localScale = Vector3.Zero;
            while (transform.localScale.Z <= full.Z)
            {
                transform.localScale += full * Time.deltaTime;
                yield return null;
            }
        }

        spinning = true;
        StartRoutine(Bob());
    }

    private IEnumerator Bob()
    {
        while (true)
        {
            float y0 = transform.localPosition.Y;
            float y1 = y0 + BobHeight;
            for (int leg = 0; leg < 2; leg++)
            {
                float from = leg == 0 ? y0 : y1;
                float to = leg == 0 ? y1 : y0;
                for (float t = 0f; t < BobHalfTime;)
                {
                    if (stop)
                    {
                        yield break;
                    }

                    t += Time.deltaTime;
                    SetHeight(GameMath.Lerp(from, to, t / BobHalfTime));
                    yield return null;
                }
            }
        }
    }

    /// <summary>Swells to twice the size a quarter second in, vanishes at about 0.6 s and is destroyed after 1 s.</summary>
    private IEnumerator Shrink()
    {
        var size = transform.localScale;
        float t = ShrinkTime;
        while (t > 0f)
        {
            float k = 4f * (t - 0.75f);
            var scale = (2f - k * k) * size;
            transform.localScale = scale.Z < 0f ? Vector3.Zero : scale;
            t -= Time.deltaTime;
            yield return null;
        }

        Destroy(gameObject);
    }

    private IEnumerator FlyUp()
    {
        float y0 = transform.localPosition.Y;
        float y1 = y0 + FlyHeight;
        for (float t = 0f; t < FlyTime;)
        {
            t += Time.deltaTime;
            SetHeight(GameMath.Lerp(y0, y1, t / FlyTime));
            yield return null;
        }

        gameObject.SetActive(false);
        if (GetComponent<MeshCollider>() is { } mesh)
        {
            mesh.enabled = true;
        }

        transform.position = Vector3.Zero;
        if (CoinManager.Instance is { } wallet)
        {
            transform.SetParent(wallet.transform, true);
        }
    }

    private void SetHeight(float y)
    {
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X, y, p.Z);
    }
}
