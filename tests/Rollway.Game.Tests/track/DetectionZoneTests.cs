/*
 * Exercises DetectionZone in the real game scene: which action a zone takes, how often, for which
 * bodies and after what delay. A ZoneFixture supplies the level, ball, camera and sound, builds a
 * zone from a configure callback, and moves the ball in and out. Tests then step frames so that
 * the physics can report the contact, and read the effect on the game, the camera or an event
 * counter. State is read before the ball is moved, since most checks are about the difference an
 * entry makes.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Physics;

namespace Rollway.Game.Tests.track;

/// <summary>Zones of the live level in the real game scene, entered by the ball and by loose bodies.</summary>
public class DetectionZoneTests
{
    [Fact]
    public void A_checkpoint_that_also_turns_the_camera_records_the_checkpoint_first_and_turns_the_camera_on_later_entries()
    {
        using var f = new ZoneFixture();
        var turn = GameMath.Euler(0, 90, 0);
        var zone = f.Zone(configure: z =>
        {
            z.checkPoint = true;
            z.cameraRotator = true;
        });
        // The camera takes its target from the zone's own rotation, so the zone is turned to make
        // the change visible.
        zone.transform.rotation = turn;
        var before = f.Camera.targetTransformRotation;

        f.Pass(zone);
        Assert.Same(zone.gameObject, f.Ball.checkPoint);
        Assert.Equal(before, f.Camera.targetTransformRotation);
        Assert.True(zone.triggerEnterBall);

        var elsewhere = f.Level.checkPointFirst!;
        // Pointing the ball at another checkpoint makes a second recording detectable; without
        // this the check after the second pass would hold either way.
        f.Ball.checkPoint = elsewhere;
        f.Pass(zone);
        Assert.Same(elsewhere, f.Ball.checkPoint);
        Assert.True(Same(turn, f.Camera.targetTransformRotation));
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// dropped. The limit of 0.9999 lets through a difference of about 1.6 degrees.
    /// </summary>
    private static bool Same(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f;

    /// <summary>
    /// The number is how many of two entries must act: 1 for a row that is used up by its first
    /// entry, 2 for one that repeats.
    /// </summary>
    public static TheoryData<string, int> Rows => new()
    {
        { "coin", 1 },
        { "extra ball", 1 },
        { "camera rotator", 2 },
        { "camera break", 2 },
        { "speed zero", 2 },
        { "death", 2 },
    };

    /// <summary>
    /// Each row supplies a zone, a way to undo its effect and a test for whether it acted. The
    /// tests for coins, vibrations and lives read the running count in acted, so they look for one
    /// more effect than has been counted so far.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void One_shot_rows_act_on_the_first_entry_only_and_the_others_on_every_entry(string row, int expected)
    {
        using var f = new ZoneFixture();
        int acted = 0;
        Action reset = () => { };
        Func<bool> happened = () => false;
        DetectionZone zone;
        switch (row)
        {
            case "coin":
                zone = f.Zone(configure: z => z.coinAdd = true);
                // After the first entry acted is 1, so a second one would have to bring the total
                // above 10. A zone that is used up leaves it at 10, and nothing is counted.
                happened = () => f.Game.coinsCollected > acted * 10;
                break;
            case "extra ball":
                zone = f.Zone(configure: z => z.ballAdd = true);
                int taps = f.Vibrations;
                happened = () => f.Vibrations > taps + acted;
                break;
            case "camera rotator":
                zone = f.Zone(configure: z => z.cameraRotator = true);
                // The turn must differ from identity, because identity is what the reset restores
                // and what the check takes as untouched.
                zone.transform.rotation = GameMath.Euler(0, 45, 0);
                reset = () => f.Camera.targetTransformRotation = Quaternion.Identity;
                happened = () => f.Camera.targetTransformRotation != Quaternion.Identity;
                break;
            case "camera break":
                zone = f.Zone(configure: z => z.cameraBreak = true);
                reset = () => f.Camera.BreakCamera(false, null, null);
                happened = () => f.Camera.breakCamera;
                break;
            case "speed zero":
                zone = f.Zone(configure: z => z.useSpeedZero = true);
                reset = () => f.Ball.SpeedZeroExit();
                happened = () => f.Ball.speedZeroZone != null;
                break;
            default:
                zone = f.Zone(configure: z => z.restartLevel = true);
                // A death ends the run, so the game has to be tapped back into play before the
                // next entry can cost a life.
                reset = () =>
                {
                    f.Game.TapToPlay();
                    f.T.Frames(2);
                };
                // The first death must leave one life fewer than healthFirst, and with acted at 1
                // the second must leave two fewer.
                happened = () => f.Game.health == f.Game.healthFirst - acted - 1;
                break;
        }

        for (int entry = 0; entry < 2; entry++)
        {
            // Clearing the effect before each entry keeps what the first one left behind from
            // being counted for the second. Moving the ball outside afterwards makes the next
            // placement a fresh entry.
            reset();
            f.PutBallIn(zone);
            f.T.Frames(4);
            if (happened())
            {
                acted++;
            }

            f.PutBall(ZoneFixture.Outside);
            f.T.Frames(4);
        }

        Assert.Equal(expected, acted);
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(5, false)]
    public void A_coin_zone_adds_its_coins_to_the_level_and_only_a_ten_coin_zone_sounds_and_vibrates(int coin, bool feedback)
    {
        using var f = new ZoneFixture();
        var zone = f.Zone(configure: z =>
        {
            z.coinAdd = true;
            z.coin = coin;
        });
        int vibrations = f.Vibrations;
        int wallet = CoinManager.Instance!.coins;
        f.PutBallIn(zone);
        f.T.Frames(3);

        Assert.Equal(coin, f.Game.coinsCollected);
        // The coins go to the level's own tally; the wallet in CoinManager must not change on the
        // entry.
        Assert.Equal(wallet, CoinManager.Instance.coins);
        // Voices are filtered by the score clip so that other effects playing at the same moment
        // do not enter the count.
        var voices = f.Sound.sfxSource!.Voices.Where(v => v.Clip == f.Sound.score.clip).ToList();
        Assert.Equal(feedback ? 1 : 0, voices.Count);
        Assert.Equal(feedback ? 1 : 0, f.Vibrations - vibrations);
        if (feedback)
        {
            // The volume is half the distance factor. The check that it lies between 0.4 and 0.5
            // means a factor between 0.8 and 1, so the test would notice if distance were ignored.
            float expected = SoundManager.distanceFactor(zone.gameObject) * 0.5f;
            Assert.InRange(voices[0].VolumeScale, expected - 0.02f, expected + 0.02f);
            Assert.True(expected < 0.5f && expected > 0.4f, "the ball is close to, but not at, the zone's centre");
        }
    }

    [Theory]
    [InlineData(false, 3.5f)]
    [InlineData(true, 4f)]
    public void The_finish_completes_the_level_after_its_delay_and_hands_over_its_bonus_multiplier(bool custom, float delay)
    {
        using var f = new ZoneFixture();
        // Starting from 1 ensures that the 2 or 3 read later was handed over by the zone.
        f.Game.superBonusRewardMultiply = 1;
        int level = f.Game.levelId;
        var zone = f.Zone(configure: z =>
        {
            z.gameComplate = true;
            z.useCustomGameComplateTime = custom;
            z.superBonusRewardMultiply = custom ? 3 : 2;
        });
        f.PutBallIn(zone);
        Assert.True(f.T.Runner.Until(() => f.Game.isGameComplete, 0.2f));
        // The delay is measured from the frame in which completion was seen, not from when the
        // ball was placed, so the time taken to detect the entry is left out.
        float reached = f.T.Time.time;
        Assert.Equal(custom ? 3 : 2, f.Game.superBonusRewardMultiply);

        // The change of levelId marks the end of the delay. The custom row sets only the flag, so
        // its 4 s are the zone's own default.
        Assert.True(f.T.Runner.Until(() => f.Game.levelId != level, delay + 0.5f));
        Assert.InRange(f.T.Time.time - reached, delay - 0.05f, delay + 0.05f);
        Assert.Equal(5, f.Game.uiID);
    }

    /// <summary>
    /// Entry and exit are each put off by invokeTime. The ball enters at about 0 s and leaves at
    /// about 0.5 s, so the events come at about 1 s and 1.5 s, in order and as far apart as the
    /// real crossings.
    /// </summary>
    [Fact]
    public void With_a_delay_the_entry_still_happens_when_the_ball_has_already_left_and_the_exit_follows()
    {
        using var f = new ZoneFixture();
        var log = new List<(string what, float at)>();
        var zone = f.Zone(configure: z =>
        {
            z.invokeTime = 1f;
            z.checkPoint = true;
            z.cameraLockRotation = true;
        });
        zone.ballTriggerEnter.AddListener(() => log.Add(("enter", f.T.Time.time)));
        zone.ballTriggerExit.AddListener(() => log.Add(("exit", f.T.Time.time)));

        f.PutBallIn(zone);
        f.T.Frames(2);
        float entered = f.T.Time.time;
        f.T.Runner.Seconds(0.5f);
        f.PutBall(ZoneFixture.Outside);
        f.T.Runner.Seconds(0.4f);
        // About 0.9 s after the entry nothing may have fired yet, although the ball is already
        // gone.
        Assert.Empty(log);
        Assert.NotSame(zone.gameObject, f.Ball.checkPoint);
        // Staying is handled without the delay, unlike entering and leaving, so the lock is
        // already on before the enter event.
        Assert.True(f.Camera.rotationLock, "the stay step locked the camera at once");

        Assert.True(f.T.Runner.Until(() => log.Count == 1, 0.3f));
        Assert.Same(zone.gameObject, f.Ball.checkPoint);
        Assert.True(f.T.Runner.Until(() => log.Count == 2, 0.7f));
        Assert.False(f.Camera.rotationLock, "the delayed exit releases the lock");
        Assert.Equal(["enter", "exit"], log.Select(e => e.what));
        Assert.InRange(log[0].at - entered, 0.95f, 1.1f);
        Assert.InRange(log[1].at - log[0].at, 0.4f, 0.6f);
    }

    [Fact]
    public void While_the_ball_stays_in_a_lock_zone_a_lock_released_elsewhere_is_taken_back_every_step()
    {
        using var f = new ZoneFixture();
        var zone = f.Zone(configure: z =>
        {
            z.cameraLockRotation = true;
            z.cameraLockRotationY = true;
        });
        f.PutBallIn(zone);
        f.T.Frames(3);
        Assert.True(f.Camera.rotationLock);
        Assert.False(f.Camera.useRotationY);

        // Both settings are undone from outside while the ball is still in the zone; the stay step
        // has to set them again within two frames.
        f.Camera.rotationLock = false;
        f.Camera.useRotationY = true;
        f.T.Frames(2);
        Assert.True(f.Camera.rotationLock);
        Assert.False(f.Camera.useRotationY);

        f.PutBall(ZoneFixture.Outside);
        f.T.Frames(3);
        Assert.False(f.Camera.rotationLock);
        Assert.True(f.Camera.useRotationY);
    }

    /// <summary>
    /// The masked value has to be positive to count as a match. For layer 31 the bit 1 &lt;&lt; 31
    /// is int.MinValue, which is negative, so the body is not ignored; for layer 30 a mask of -1
    /// leaves 1073741824, which is. The mask -1 &amp; ~1 has every bit but that of layer 0.
    /// </summary>
    [Theory]
    [InlineData(5, 1 << 5, true)]
    [InlineData(5, 1 << 6, false)]
    [InlineData(0, -1 & ~1, false)]
    [InlineData(31, 1 << 31, false)] // the sign bit never matches
    [InlineData(30, -1, true)]
    public void The_layer_filter_reads_the_mask_as_a_signed_number(int layer, int mask, bool ignored)
    {
        using var f = new ZoneFixture();
        var go = new GameObject("Probe") { layer = layer };
        Assert.Equal(ignored, DetectionZone.IsInLayerMask(go, mask));
    }

    [Fact]
    public void Bodies_on_an_ignored_layer_fire_nothing_on_entry_exit_or_stay()
    {
        using var f = new ZoneFixture();
        int fired = 0;
        var zone = f.Zone(configure: z =>
        {
            z.collisionIgnoreLayerMask = 1 << 5;
            z.cameraLockRotation = true;
            z.checkPoint = true;
        });
        zone.ballTriggerEnter.AddListener(() => fired++);
        zone.ballTriggerExit.AddListener(() => fired++);
        zone.otherTriggerEnter.AddListener(() => fired++);
        zone.otherTriggerExit.AddListener(() => fired++);

        var crate = f.Crate(ZoneFixture.Area + new Vector3(0, 1.5f, -3));
        // Both layers are set before either body reaches the zone, so that the entries themselves
        // are already filtered.
        crate.gameObject.layer = 5;
        crate.velocity = new Vector3(0, 0, 6);
        f.Ball.gameObject.layer = 5;
        f.PutBallIn(zone);
        f.T.Frames(3);
        // The lock is cleared with the ball inside, so a stay step that disregarded the mask would
        // switch it on again during the next 1.2 s.
        f.Camera.rotationLock = false;
        f.T.Runner.Seconds(1.2f);

        // Guards the zero below: a crate that never reached the zone would also have fired
        // nothing. At 6 units per second it covers over 7 units from z = -3.
        Assert.True(crate.position.Z > ZoneFixture.Area.Z + 2f, "the crate passed through the zone");
        Assert.Equal(0, fired);
        Assert.False(f.Camera.rotationLock);
        Assert.NotSame(zone.gameObject, f.Ball.checkPoint);

        // The same zone handles the same bodies on an unmasked layer.
        f.PutBall(ZoneFixture.Outside);
        f.T.Frames(3);
        crate.gameObject.layer = 0;
        f.Ball.gameObject.layer = 0;
        // Only the position is reset; the crate crosses again with the velocity it still has.
        crate.position = ZoneFixture.Area + new Vector3(0, 1.5f, -3);
        f.PutBallIn(zone);
        f.T.Runner.Seconds(1.2f);
        // The three are the crate's entry, the crate's exit and the ball's entry. The ball stays
        // inside, so it adds no exit.
        Assert.Equal(3, fired);
        Assert.Same(zone.gameObject, f.Ball.checkPoint);
    }

    /// <summary>
    /// A loose body keeps falling for two seconds after its entry. Then it is either stripped of
    /// its physics, children included, and left hanging, or, with a Bullet above it in the tree,
    /// deactivated with its components intact.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_loose_body_hitting_a_death_zone_is_frozen_in_place_two_seconds_later_or_deactivated_under_a_bullet(bool underBullet)
    {
        using var f = new ZoneFixture();
        // High above open ground, so that a crate falling through it has nothing under it.
        var death = f.Zone(new Vector3(0, 9, 25), z => z.restartLevel = true);
        Transform? parent = null;
        if (underBullet)
        {
            var bullet = new GameObject("Bullet");
            bullet.transform.SetParent(f.Level.transform, false);
            bullet.AddComponent<Bullet>();
            parent = bullet.transform;
        }

        var crate = f.Crate(ZoneFixture.Area + new Vector3(0, 13, 25), parent);
        crate.gameObject.AddComponent<CustomGravityRigidbody>().isActive = true;
        // The lid is a child of the crate with a body of its own, which shows whether the freeze
        // reaches below the object that hit the zone.
        var part = f.Crate(ZoneFixture.Area + new Vector3(0, 13.6f, 25), crate.transform, "Lid");
        part.gameObject.AddComponent<CustomGravityRigidbody>().isActive = true;
        var go = crate.gameObject;
        float entered = -1f;
        // Only the first entry sets the time, because the lid falls in after the crate and would
        // otherwise move the start of the two seconds.
        death.otherTriggerEnter.AddListener(() => entered = entered < 0 ? f.T.Time.time : entered);

        Assert.True(f.T.Runner.Until(() => entered >= 0, 1.5f), "the crate reaches the zone");
        f.T.Runner.Seconds(1.8f);
        Assert.True(go.activeSelf);
        Assert.NotNull(go.GetComponent<Rigidbody>());
        Assert.True(crate.velocity.Y < -10f, "still falling just before the 2 s");
        // The wait ends on either outcome, so both rows share the timing check; which of the two
        // happened is sorted out below.
        Assert.True(f.T.Runner.Until(() => go.GetComponent<Rigidbody>() == null || !go.activeSelf, 0.4f));
        Assert.InRange(f.T.Time.time - entered, 1.95f, 2.1f);
        f.T.Frames(1);

        if (underBullet)
        {
            Assert.False(go.activeSelf);
            // Deactivation alone is expected here, so the body must still be on the object.
            Assert.NotNull(go.GetComponent<Rigidbody>());
            return;
        }

        Assert.True(go.activeSelf);
        Assert.Null(go.GetComponent<CustomGravityRigidbody>());
        Assert.Null(part.gameObject.GetComponent<Rigidbody>());
        Assert.Null(part.gameObject.GetComponent<CustomGravityRigidbody>());
        var at = go.transform.position;
        var lidAt = part.gameObject.transform.position;
        // With the bodies removed nothing may move for another second. The collider is kept, so
        // the crate remains solid where it stopped.
        f.T.Runner.Seconds(1f);
        Assert.Equal(at, go.transform.position);
        Assert.Equal(lidAt, part.gameObject.transform.position);
        Assert.NotNull(go.GetComponent<BoxCollider>());
    }

    /// <summary>
    /// The null row is the control: an unmarked crate on the same path has to fire, which shows
    /// that the zeros of the other rows come from the marker and not from a miss.
    /// </summary>
    [Theory]
    [InlineData(typeof(FanOnTubeZone))]
    [InlineData(typeof(SliceExplodeBallPart))]
    [InlineData(null)]
    public void Fan_bodies_and_ball_fragments_never_fire_the_other_body_events(Type? marker)
    {
        using var f = new ZoneFixture();
        int entered = 0, customs = 0;
        var crate = f.Crate(ZoneFixture.Area + new Vector3(0, 1, -3));
        if (marker != null)
        {
            crate.gameObject.AddComponent(marker);
        }

        var zone = f.Zone(configure: z =>
        {
            z.customObjects.Add(crate);
            z.customObjects.Add(crate); // a listed body counts once per entry of the list
        });
        zone.otherTriggerEnter.AddListener(() => entered++);
        zone.customObjectTriggerEnter.AddListener(() => customs++);
        crate.velocity = new Vector3(0, 0, 6);
        f.T.Runner.Seconds(1f);

        Assert.Equal(marker == null ? 1 : 0, entered);
        // The crate is listed twice, so one entry fires the custom event twice while the general
        // event fires once.
        Assert.Equal(marker == null ? 2 : 0, customs);
    }

    [Fact]
    public void A_ball_falling_into_a_death_zone_restarts_at_its_last_checkpoint_with_one_life_fewer()
    {
        using var f = new ZoneFixture();
        var checkpoint = f.Zone(new Vector3(0, -1, -8), z => z.checkPoint = true, "Checkpoint");
        var death = f.Zone(new Vector3(25, -4, 0), z => z.restartLevel = true, "Death");
        death.GetComponent<BoxCollider>()!.size = new Vector3(4, 2, 4);
        // The ball is not placed here: the test relies on the fixture leaving it within reach of
        // this checkpoint, and waits until it has been recorded.
        Assert.True(f.T.Runner.Until(() => f.Ball.checkPoint == checkpoint.gameObject, 0.5f));
        int lives = f.Game.health;

        // Off the edge of the test ground, over the death zone.
        f.PutBall(ZoneFixture.Area + new Vector3(25, 2, 0));
        Assert.True(f.T.Runner.Until(() => f.Game.gameState == GameState.Create, 3f), "the fall ends the run");

        Assert.Equal(lives - 1, f.Game.health);
        var start = checkpoint.transform.position;
        // The restart puts the ball's centre one radius above the checkpoint's position, so that
        // it stands on that point.
        Assert.True(Vector3.Distance(f.Ball.transform.position, start + new Vector3(0, f.Ball.ballRadius, 0)) < 0.05f, $"the ball is at {f.Ball.transform.position}");
        f.T.Runner.Seconds(0.5f);
        // The second look comes half a second later without a tap, so a ball released too early
        // would have rolled or dropped away.
        Assert.True(Vector3.Distance(f.Ball.transform.position, start + new Vector3(0, f.Ball.ballRadius, 0)) < 0.05f, "and waits there for the tap");
    }

    [Fact]
    public void A_slice_zone_restarts_after_the_burst_with_the_death_zone_ad_and_without_one_when_the_level_has_none()
    {
        using var f = new ZoneFixture();
        var checkpoint = f.Zone(new Vector3(0, -1, -8), z => z.checkPoint = true, "Checkpoint");
        var slice = f.Zone(new Vector3(0, 0, 4), z => z.restartLevelSlice = true, "Slice");
        Assert.True(f.T.Runner.Until(() => f.Ball.checkPoint == checkpoint.gameObject, 0.5f));

        // No death zone in the level (the first level's own are taken out): the sliced ball still restarts.
        foreach (var own in f.Level.GetComponentsInChildren<DetectionZone>().Where(z => z.restartLevel))
        {
            // Switching these off takes them out of the level for the first half, so the slice
            // zone has no death zone to turn to.
            own.gameObject.SetActive(false);
        }

        f.PutBallIn(slice);
        // The slice first starts a wait for the burst to play out. The restart, with its lost
        // life, is complete only when that wait ends.
        Assert.True(f.T.Runner.Until(() => f.Game.IsRestartWaiting, 0.2f));
        Assert.True(f.T.Runner.Until(() => !f.Game.IsRestartWaiting, 2.3f));
        Assert.Equal(GameState.Create, f.Game.gameState);
        Assert.Equal(f.Game.healthFirst - 1, f.Game.health);
        Assert.True(Vector3.Distance(f.Ball.transform.position, checkpoint.transform.position) < 0.5f);

        // With a death zone, its ad component rides along: the death that leaves three lives asks for an interstitial.
        var ad = f.Level.gameObject.AddComponent<RewardCoin>();
        int interstitials = 0;
        ad.closeEvt.AddListener(() => interstitials++);
        // The ball never touches this zone; it is there so that the slice can find a death zone
        // and its ad component.
        f.Zone(new Vector3(8, -6, 8), z =>
        {
            z.restartLevel = true;
            z.restartAdComp = ad;
        }, "Death");
        f.Game.TapToPlay();
        f.PutBallIn(slice);
        // Both conditions are needed: the state can already be Create while the burst is still
        // playing, before the life has been taken.
        Assert.True(f.T.Runner.Until(() => f.Game.gameState == GameState.Create && !f.Game.IsRestartWaiting, 2.5f));
        Assert.Equal(f.Game.healthFirst - 2, f.Game.health);
        Assert.Equal(1, interstitials);
    }

    [Fact]
    public void A_ball_left_on_killing_ground_for_over_two_seconds_restarts_through_the_level_death_zone()
    {
        using var f = new ZoneFixture();
        var checkpoint = f.Zone(new Vector3(0, -1, -8), z => z.checkPoint = true, "Checkpoint");
        // The ball is never near this zone. It gives the level a death zone for the killing ground
        // to restart through.
        f.Zone(new Vector3(25, -6, 0), z => z.restartLevel = true, "Death");
        var lava = new GameObject("Lava");
        lava.transform.SetParent(f.Level.transform, false);
        lava.transform.position = ZoneFixture.Area + new Vector3(0, 0.01f, 8);
        lava.AddComponent<BoxCollider>().size = new Vector3(4, 0.1f, 4);
        lava.AddComponent<RestartGround>();
        Assert.True(f.T.Runner.Until(() => f.Ball.checkPoint == checkpoint.gameObject, 0.5f));
        int lives = f.Game.health;

        // The lava's upper face is at 0.01 + 0.05 = 0.06, so the ball's centre starts 0.36 above
        // it and comes to rest on it almost at once.
        f.PutBall(ZoneFixture.Area + new Vector3(0, 0.42f, 8));
        f.T.Runner.Seconds(1.8f);
        // Still in play after 1.8 s and ended within the next 0.6 s brackets the limit of two
        // seconds from both sides.
        Assert.Equal(GameState.Play, f.Game.gameState);
        Assert.True(f.T.Runner.Until(() => f.Game.gameState == GameState.Create, 0.6f), "the ground kills after 2 s");

        // The ball bursts first; the explosion wait then puts it back with a life less.
        Assert.True(f.T.Runner.Until(() => f.Game.health == lives - 1, 2.5f), "the burst ball never lost its life");
        Assert.True(Vector3.Distance(f.Ball.transform.position, checkpoint.transform.position) < 0.5f);
    }

    /// <summary>
    /// The vibration count stands in for the size change. It rises on the first pass, where the
    /// checkpoint is recorded as well, and again on the second, so the size change is not used up
    /// by the first entry.
    /// </summary>
    [Fact]
    public void A_size_change_happens_on_every_entry_beside_the_zone_main_action()
    {
        using var f = new ZoneFixture();
        var zone = f.Zone(configure: z =>
        {
            z.ballChangeLarge = true;
            z.checkPoint = true;
        });
        int taps = f.Vibrations;
        f.Pass(zone);
        Assert.Same(zone.gameObject, f.Ball.checkPoint);
        Assert.Equal(taps + 1, f.Vibrations); // the form change's feedback
        f.Pass(zone);
        Assert.Equal(taps + 2, f.Vibrations);
    }

    [Fact]
    public void The_reset_broadcast_fires_every_active_zone_of_the_level_that_takes_part()
    {
        using var f = new ZoneFixture();
        var fired = new List<string>();
        // Each zone logs its own name, so the list shows which ones fired and in what order. They
        // stand at one spot away from the ball, which leaves the broadcast as the cause.
        DetectionZone Make(string name, bool join, bool active)
        {
            var z = f.Zone(new Vector3(10, 0, 0), z => z.useRestartReset = join, name);
            z.restartReset.AddListener(() => fired.Add(name));
            z.gameObject.SetActive(active);
            return z;
        }

        var sender = Make("Joins", true, true);
        Make("Stays out", false, true);
        var joined = Make("Switched in", false, true);
        // Joining through the property after creation must count the same as having the flag set
        // from the start.
        joined.SetUseRestartReset = true;
        Make("Inactive", true, false);

        sender.DetectionZoneReset();
        // The sender is reached by its own broadcast. The inactive zone is skipped even though its
        // flag is set.
        Assert.Equal(["Joins", "Switched in"], fired);

        // The ball's restart without the first-rotation flag broadcasts from its checkpoint's zone.
        fired.Clear();
        // The broadcast starts from whatever zone the ball holds as its checkpoint, so one has to
        // be assigned before the restart.
        f.Ball.checkPoint = sender.gameObject;
        f.Ball.Restart(false);
        Assert.Equal(["Joins", "Switched in"], fired);
    }

    [Fact]
    public void Switching_detection_off_under_a_node_silences_its_zones_and_props_and_the_ball_entry_call_obeys_it()
    {
        using var f = new ZoneFixture();
        var group = new GameObject("Group");
        group.transform.SetParent(f.Level.transform, false);
        int entered = 0;
        var zone = f.Zone(configure: z => z.checkPoint = true);
        // The world position is kept when the zone moves under the group, so it still lies where
        // the ball will be put.
        zone.transform.SetParent(group.transform, true);
        zone.ballTriggerEnter.AddListener(() => entered++);
        var prop = f.Crate(ZoneFixture.Area + new Vector3(5, 1, 0), group.transform);
        prop.gameObject.AddComponent<CustomGravityRigidbody>();

        zone.DetectCollisionsDisable(group.transform);
        Assert.False(prop.detectCollisions);
        Assert.True(zone.GetComponent<BoxCollider>()!.isTrigger, "a switched-off zone stays a trigger, not a wall");
        f.PutBallIn(zone);
        f.T.Frames(4);
        // Calling the entry directly must be refused too, not only contacts found by the physics.
        zone.TriggerEnterBall();
        f.T.Frames(2);
        Assert.Equal(0, entered);

        zone.DetectCollisionsEnable(group.transform);
        Assert.True(prop.detectCollisions);
        f.T.Frames(3);
        // The ball has been inside all along, so switching detection back on has to count as an
        // entry without the ball leaving first.
        Assert.Equal(1, entered);
        Assert.Same(zone.gameObject, f.Ball.checkPoint);

        zone.TriggerEnterBall();
        f.T.Frames(2);
        // A direct call fires again although the ball never left, which shows that it does not
        // depend on a new contact.
        Assert.Equal(2, entered);
    }

    [Fact]
    public void Revealing_a_hidden_group_puts_it_on_the_layer_shows_its_meshes_wakes_its_props_and_activates_it()
    {
        using var f = new ZoneFixture();
        var zone = f.Zone(new Vector3(10, 0, 0));
        var group = new GameObject("Hidden", false);
        group.transform.SetParent(f.Level.transform, false);
        var piece = new GameObject("Piece");
        piece.transform.SetParent(group.transform, false);
        var renderer = piece.AddComponent<Rollway.Engine.Rendering.MeshRenderer>();
        renderer.enabled = false;
        var prop = f.Crate(ZoneFixture.Area + new Vector3(12, 3, 0), group.transform);
        // The prop's gravity component is left at its default here, and the reveal has to set
        // isActive.
        var sleeper = prop.gameObject.AddComponent<CustomGravityRigidbody>();

        // The group was inactive: the whole of it is revealed all the same.
        zone.SetLayer10(group.transform);
        Assert.True(group.activeSelf);
        Assert.All(new[] { group, piece, prop.gameObject }, go => Assert.Equal(10, go.layer));
        Assert.True(renderer.enabled);
        Assert.True(sleeper.isActive);

        // A part switched off on its own stays as it is.
        piece.SetActive(false);
        // The earlier reveal went through an inactive group because that was the node passed in. A
        // child that is itself inactive is skipped, so the piece keeps layer 10 while the prop
        // moves to 9.
        zone.SetLayer9(group.transform);
        Assert.Equal(9, prop.gameObject.layer);
        Assert.Equal(10, piece.layer);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_enabled_zone_fires_its_event_and_shows_its_extra_life_sign_only_when_it_grants_one(bool addBall)
    {
        using var f = new ZoneFixture();
        var sign = new GameObject("Sign");
        int enabled = 0, disabled = 0;
        var zone = f.Zone(configure: z =>
        {
            z.checkPointBall = sign;
            z.checkPointAddBall = addBall;
            // The listeners are added in the configure callback, before the zone is enabled; added
            // after Zone returns, they would miss the first event.
            z.EnableEvent.AddListener(() => enabled++);
            z.DisableEvent.AddListener(() => disabled++);
        });
        // The sign starts out active, so the row with false shows that the zone hides it, not
        // merely that it fails to show it.
        Assert.Equal(addBall, sign.activeSelf);
        Assert.Equal(1, enabled);
        zone.enabled = false;
        Assert.Equal(1, disabled);
    }
}
