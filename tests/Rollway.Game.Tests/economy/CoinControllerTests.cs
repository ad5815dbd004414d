/*
 * A coin grows in, then spins and bobs until the ball, a death plane or GoUp ends that. Motion is
 * checked in a bare TestEngine with 0.02 s frames, while touches use ZoneFixture, which supplies
 * the ball, the sounds and the wallet. Tests that need a grown coin first let 1.2 or 1.5 s pass,
 * because growing takes a second and changes the scale they compare with.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Audio;
using Rollway.Engine.Physics;
using Rollway.Game.Tests.track;
using Rollway.Testing;

namespace Rollway.Game.Tests.economy;

/// <summary>The floating coin: its grow, spin and bob, the ball's touch, death planes and the fly-up.</summary>
public class CoinControllerTests
{
    /// <summary>
    /// The full size a coin must grow back to; the thin Z axis differs from X, so the checks on
    /// both show that the proportions are kept.
    /// </summary>
    private static readonly Vector3 Size = new(0.8f, 0.8f, 0.2f);

    /// <summary>
    /// Place, scale and trigger are set while the object is inactive, so the coin starts up with
    /// its final values. The mesh collider starts disabled, which lets the fly-up test see it being
    /// enabled.
    /// </summary>
    private static CoinController Coin(Vector3 position, Transform? parent = null)
    {
        var go = new GameObject("Coin", false);
        go.transform.SetParent(parent, false);
        go.transform.position = position;
        go.transform.localScale = Size;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.6f;
        go.AddComponent<MeshCollider>().enabled = false;
        var coin = go.AddComponent<CoinController>();
        go.SetActive(true);
        return coin;
    }

    /// <summary>
    /// The angle in degrees between two rotations. A quaternion and its negative are the same
    /// rotation, hence the absolute value, and the clamp keeps a dot product rounded above 1 from
    /// turning Acos into NaN. Two degrees apart means a dot product of cos 1°.
    /// </summary>
    private static float Turn(Quaternion from, Quaternion to)
        => 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(from, to)), 0f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void A_new_coin_grows_in_over_a_second_then_spins_2_degrees_a_frame_and_bobs_half_a_unit_without_drifting()
    {
        using var t = new TestEngine(frameTime: 0.02f);
        var coin = Coin(new Vector3(0, 1, 0));
        t.Frame();
        Assert.InRange(coin.transform.localScale.Z, 0f, Size.Z * 0.03f);
        var still = coin.transform.rotation;
        // With the frame before, this makes 0.5 s, half of the growth, so the scale is near 50%
        // and neither spin nor bob has begun.
        t.Runner.Seconds(0.48f);
        Assert.InRange(coin.transform.localScale.X, Size.X * 0.47f, Size.X * 0.53f);
        Assert.Equal(still, coin.transform.rotation);
        Assert.Equal(1f, coin.transform.position.Y);

        Assert.True(t.Runner.Until(() => coin.transform.rotation != still, 0.6f), "it starts spinning once grown");
        // The upper limit leaves room for one frame of growth, 2%, beyond full size.
        Assert.InRange(coin.transform.localScale.Z, Size.Z, Size.Z * 1.021f);
        var before = coin.transform.rotation;
        t.Frame();
        Assert.Equal(2f, Turn(before, coin.transform.rotation), 2);
        var up = Vector3.Transform(Vector3.UnitY, coin.transform.rotation);
        Assert.True(Vector3.Distance(Vector3.UnitY, up) < 1e-4f, "about its own up axis");

        var heights = new List<float>();
        // 500 frames are 10 s, or ten bobs of a second each; the last 50 cover one whole bob, so
        // drift would raise their lowest point.
        for (int i = 0; i < 500; i++)
        {
            t.Frame();
            heights.Add(coin.transform.position.Y);
        }

        Assert.InRange(heights.Max(), 1.49f, 1.5001f);
        Assert.InRange(heights.Min(), 0.9999f, 1.01f);
        Assert.InRange(heights.Skip(450).Min(), 0.9999f, 1.01f); // ten bobs later it still comes back down to 1
    }

    [Fact]
    public void The_ball_touching_a_coin_pays_one_coin_with_its_sound_and_the_coin_swells_vanishes_and_is_gone_after_a_second()
    {
        using var f = new ZoneFixture();
        // 44100 silent samples at 44100 Hz last one second, so the voice is still playing when it
        // is looked up.
        f.Sound.coin.clip = new AudioClip("coin", new float[44100], 44100);
        var coin = Coin(ZoneFixture.Area + new Vector3(0, 0.5f, 4), f.Level.transform);
        f.T.Runner.Seconds(1.2f);
        int wallet = CoinManager.Instance!.coins;
        var grown = coin.transform.localScale;

        f.PutBall(ZoneFixture.Area + new Vector3(0, 0.35f, 4));
        // The wait is on the wallet and not on the coin, because the coin lives on for a second
        // after it has paid.
        Assert.True(f.T.Runner.Until(() => CoinManager.Instance.coins != wallet, 0.1f));
        float touched = f.T.Time.time;
        Assert.Equal(wallet + 1, CoinManager.Instance.coins);
        var voice = Assert.Single(f.Sound.sfxSource!.Voices, v => v.Clip == f.Sound.coin.clip);
        Assert.Equal(0.5f, voice.VolumeScale);

        // Park the ball clear of the coin to watch it go.
        f.PutBall(ZoneFixture.Outside);
        float biggest = 0f, biggestAt = 0f, vanishedAt = -1f;
        var go = coin.gameObject;
        while (!go.IsDestroyed && f.T.Time.time - touched < 1.5f)
        {
            f.T.Frame();
            // The coin can go during the frame just run, so this is checked again before its
            // transform is read.
            if (go.IsDestroyed)
            {
                break;
            }

            float z = go.transform.localScale.Z;
            if (z > biggest)
            {
                (biggest, biggestAt) = (z, f.T.Time.time - touched);
            }

            // Only the first zero scale is noted, as the coin stays at zero until it is destroyed.
            if (vanishedAt < 0 && z == 0f)
            {
                vanishedAt = f.T.Time.time - touched;
            }
        }

        // The coin peaks at twice its grown size about a quarter of a second after the touch, is
        // down to zero at around 0.6 s and is destroyed at about 1 s.
        Assert.InRange(biggest, grown.Z * 1.98f, grown.Z * 2.001f);
        Assert.InRange(biggestAt, 0.2f, 0.3f);
        Assert.InRange(vanishedAt, 0.55f, 0.68f);
        Assert.True(go.IsDestroyed);
        Assert.InRange(f.T.Time.time - touched, 0.98f, 1.06f);
        Assert.Equal(wallet + 1, CoinManager.Instance.coins);
    }

    [Fact]
    public void Every_touch_pays_even_while_the_coin_is_shrinking()
    {
        using var f = new ZoneFixture();
        var coin = Coin(ZoneFixture.Area + new Vector3(0, 0.5f, 4), f.Level.transform);
        f.T.Runner.Seconds(1.2f);
        int wallet = CoinManager.Instance!.coins;

        f.PutBall(ZoneFixture.Area + new Vector3(0, 0.35f, 4));
        f.T.Frames(3);
        // Moving the ball away ends the contact, so that putting it back counts as a new touch and
        // pays a second coin.
        f.PutBall(ZoneFixture.Outside);
        f.T.Frames(3);
        f.PutBall(ZoneFixture.Area + new Vector3(0, 0.35f, 4));
        f.T.Frames(3);

        Assert.False(coin.IsDestroyed);
        Assert.Equal(wallet + 2, CoinManager.Instance.coins);
        // The second touch does not start the second over: the coin must still go within 1.1 s.
        Assert.True(f.T.Runner.Until(() => coin.IsDestroyed, 1.1f));
    }

    [Theory]
    [InlineData("DeathPlane", true)]
    [InlineData("Untagged", false)]
    public void A_death_plane_sweeping_through_a_coin_destroys_it_at_once_without_paying(string tag, bool destroyed)
    {
        using var f = new ZoneFixture();
        var coin = Coin(ZoneFixture.Area + new Vector3(6, 1, 0), f.Level.transform);
        f.T.Runner.Seconds(1.2f);
        int wallet = CoinManager.Instance!.coins;
        var plane = f.Crate(ZoneFixture.Area + new Vector3(6, 1, -3));
        plane.gameObject.tag = tag;
        // From 3 units away at 5 units a second the crate's centre reaches the coin in 0.6 s, well
        // inside the one second allowed. Untagged, it passes and the coin must last the whole
        // second.
        plane.velocity = new Vector3(0, 0, 5);

        Assert.Equal(destroyed, f.T.Runner.Until(() => coin.IsDestroyed, 1f));
        if (destroyed)
        {
            Assert.InRange(plane.position.Z, -0.9f, -0.2f); // gone on contact, not after a shrink
        }

        Assert.Equal(wallet, CoinManager.Instance.coins);
    }

    [Fact]
    public void Sent_up_a_coin_spins_on_while_it_rises_ten_units_then_waits_inactive_under_the_wallet_at_the_origin()
    {
        using var t = new TestEngine(frameTime: 0.02f);
        // The wallet has to exist before GoUp, which ends by handing the coin over to it.
        var wallet = new GameObject("Wallet").AddComponent<CoinManager>();
        var track = new GameObject("Track");
        var coin = Coin(new Vector3(3, 2, 5), track.transform);
        t.Runner.Seconds(1.5f);
        float y0 = coin.transform.position.Y;

        coin.GoUp();
        float sent = t.Time.time;
        var turned = coin.transform.rotation;
        // Ten units in half a second is 20 a second, so after 0.26 s the coin is about 5.2 units
        // up.
        t.Runner.Seconds(0.26f);
        Assert.InRange(coin.transform.position.Y, y0 + 4.8f, y0 + 5.6f);
        Assert.NotEqual(turned, coin.transform.rotation);
        Assert.True(t.Runner.Until(() => !coin.gameObject.activeSelf, 0.3f));

        Assert.InRange(t.Time.time - sent, 0.5f, 0.56f);
        // The coin has left the track's hierarchy for the wallet's, so it no longer depends on the
        // track object.
        Assert.Same(wallet.transform, coin.transform.parent);
        Assert.Equal(Vector3.Zero, coin.transform.position);
        Assert.True(coin.GetComponent<MeshCollider>()!.enabled);

        // Inactive, it stays put: the bob ended with the flight.
        coin.gameObject.SetActive(true);
        t.Runner.Seconds(1f);
        Assert.Equal(0f, coin.transform.position.Y, 3);
    }
}
