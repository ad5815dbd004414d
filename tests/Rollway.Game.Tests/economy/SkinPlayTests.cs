/*
 * Tests what happens to the ball's model when a skin is put on, a form changes or the ball bursts,
 * on level 1 and without going through the menus. The nested Game writes preferences, builds the
 * scene and waits until the level is ready; tests then call the manager or the ball directly.
 * Results are read from two places: the holder under the ball, which should have one model at a
 * time, and the burst debris found under the level. Faults in a skin's set-up are expected as
 * error lines in the engine's log, with the game carrying on.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Physics;
using Rollway.Engine.Rendering;
using Rollway.Testing;

namespace Rollway.Game.Tests.economy;

/// <summary>The shipped skins on the ball in the real game scene, and the burst into their shards on the first level.</summary>
public class SkinPlayTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The game scene on Level_1, revealed and waiting for the tap.</summary>
    private sealed class Game : IDisposable
    {
        public readonly TestEngine T;
        public readonly GameManager Manager;

        /// <summary>
        /// Preferences are written before the scene is built, so that the build finds the selected
        /// and owned skins already there.
        /// </summary>
        public Game(int? selected = null, string? owned = null)
        {
            T = new TestEngine(contentRoot: Content);
            // The pattern skips just null, so index 0 is written like other indices.
            if (selected is { } index)
            {
                T.Engine.Prefs.SetInt("CURRENT_CHARACTER", index);
            }

            if (owned != null)
            {
                T.Engine.Prefs.SetInt(owned, Character.Bought);
            }

            Manager = GameSceneBuilder.Build(T.Engine, [1], levelLoadAsync: false);
            // Ready means that the state is Create, building has ended and the restart screen is
            // off. A missing Restart_UI makes the last comparison null == false, which is not
            // true, so the wait would time out after 5 seconds and fail.
            Assert.True(T.Runner.Until(() => Manager.gameState == GameState.Create && !Manager.IsBuildingLevel && Manager.Restart_UI?.activeSelf == false, 5f));
        }

        public MovingBall Ball => Manager.movingBall!;

        /// <summary>
        /// Worn models hang under the ball's first child, so changing the order of the ball's
        /// children breaks this lookup.
        /// </summary>
        public Transform Holder => Ball.transform.GetChild(0);

        public Transform Skins => CharacterManager.Instance!.charactersTemplate!;

        /// <summary>
        /// Single throws when no skin or more than one has the name, so a misspelt name stops the
        /// test here.
        /// </summary>
        public GameObject Skin(string name) =>
            Enumerable.Range(0, Skins.childCount).Select(i => Skins.GetChild(i).gameObject).Single(s => s.GetComponent<Character>()!.characterName == name);

        /// <summary>
        /// The level is searched anew on each read, so counts taken before and after a burst can be
        /// compared.
        /// </summary>
        public SliceExplodeBall[] Debris => Manager.level!.GetComponentsInChildren<SliceExplodeBall>();

        /// <summary>Whether a model the ball wore is off the ball for the player: gone, or kept hidden off the holder.</summary>
        public bool TakenOff(GameObject model) => model == null || (!model.activeInHierarchy && model.transform.parent != Holder);

        /// <summary>
        /// Thirty frames pass after the tap, so that tests act on a run already under way.
        /// </summary>
        public void Play()
        {
            Manager.TapToPlay();
            T.Frames(30);
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void The_shipped_skins_are_distinct_named_priced_and_each_bursts_into_shards_of_its_own()
    {
        using var g = new Game();
        var skins = Enumerable.Range(0, g.Skins.childCount).Select(i => g.Skins.GetChild(i).GetComponent<Character>()!).ToArray();

        Assert.True(skins.Length >= 6);
        // Names have to be unique because purchases are saved under the skin's name; two skins
        // sharing one would share their ownership.
        Assert.Equal(skins.Length, skins.Select(s => s.characterName).Distinct().Count());
        Assert.Contains(skins, s => s.isFree);
        Assert.Contains(skins, s => !s.isFree && s.price > 0);
        Assert.Contains(skins, s => !s.freeRotation);
        // Passing true takes in renderers on inactive objects. A mesh used by two skins would make
        // the distinct count smaller than the number of skins.
        Assert.Equal(skins.Length, skins.Select(s => s.GetComponentInChildren<MeshFilter>(true)!.sharedMesh).Distinct().Count());
        foreach (var skin in skins)
        {
            var debris = skin.Explode_Thin!;
            Assert.False(debris.activeSelf, $"{skin.characterName}'s debris is a template, kept off");
            // The shards sit under the debris template's first child, not directly under the
            // template.
            var pieces = debris.transform.GetChild(0);
            Assert.True(pieces.childCount >= 8, $"{skin.characterName} bursts into {pieces.childCount} pieces");
            for (int i = 0; i < pieces.childCount; i++)
            {
                var piece = pieces.GetChild(i).gameObject;
                Assert.NotNull(piece.GetComponent<Collider>());
                Assert.NotNull(piece.GetComponent<Rigidbody>());
                Assert.NotNull(piece.GetComponent<SliceExplodeBallPart>());
                Assert.NotNull(piece.GetComponent<MeshRenderer>()!.sharedMaterial);
            }
        }
    }

    [Fact]
    public void The_game_starts_with_the_selected_skin_on_the_ball()
    {
        // The index selects the skin and the name marks it as bought, so 5 has to be Orbit's place
        // among the templates for the two to describe the same skin.
        using var g = new Game(selected: 5, owned: "Orbit");

        var worn = g.Ball.ball!.GetComponent<Character>()!;
        Assert.Equal(g.Skins.GetChild(5).GetComponent<Character>()!.characterName, worn.characterName);
        Assert.False(g.Ball.freeRotation);
        Assert.Equal(1, g.Holder.childCount);
        Assert.Equal(worn.characterName, CharacterManager.Instance!.currentCharacterName);
    }

    [Fact]
    public void Putting_on_a_skin_replaces_the_model_in_its_place_and_the_same_skin_again_changes_nothing()
    {
        using var g = new Game();
        var before = g.Ball.ball!;
        // Noted before the first swap, because a replacement must take over the name, scale and
        // local position of the model it succeeds.
        var (name, scale, position) = (before.Name, before.transform.localScale, before.transform.localPosition);

        g.Manager.SetBall(g.Skin("Gyro"));
        var gyro = g.Ball.ball!;
        // No frame runs between SetBall and these checks, so a removal put off to the end of the
        // frame would fail them.
        Assert.True(g.TakenOff(before), "the old model is gone from the holder at once");
        Assert.Equal(1, g.Holder.childCount);
        Assert.Same(gyro, g.Holder.GetChild(0).gameObject);
        Assert.Equal((name, scale, position), (gyro.Name, gyro.transform.localScale, gyro.transform.localPosition));
        Assert.Equal("Gyro", gyro.GetComponent<Character>()!.characterName);
        Assert.False(g.Ball.freeRotation);

        g.Manager.SetBall(g.Skin("Gyro"));
        Assert.Same(gyro, g.Ball.ball);

        g.Manager.SetBall(g.Skin("Candy"));
        // The ball takes its rotation mode from the skin worn: Gyro turns freeRotation off and
        // Candy turns it on again.
        Assert.True(g.Ball.freeRotation);
        Assert.True(g.TakenOff(gyro));
        Assert.Equal(1, g.Holder.childCount);

        // Wearing a skin again shows the model kept for it, in the worn one's place.
        g.Manager.SetBall(g.Skin("Gyro"));
        Assert.Same(gyro, g.Ball.ball);
        Assert.Same(gyro, g.Holder.GetChild(0).gameObject);
        Assert.True(gyro.activeInHierarchy);
        Assert.Equal(1, g.Holder.childCount);
        Assert.Equal((name, scale, position), (gyro.Name, gyro.transform.localScale, gyro.transform.localPosition));
        Assert.False(g.Ball.freeRotation);
    }

    [Fact]
    public void Form_changes_swap_skin_paper_and_metal_models_each_bursting_the_one_before_into_its_own_shards()
    {
        using var g = new Game();
        g.Play();
        // The name is read while the ball is still in its normal form, since the last step has to
        // bring this same skin back.
        string skin = g.Ball.ball!.GetComponent<Character>()!.characterName;

        // Normal to paper bursts the skin, paper to metal bursts the paper, metal back to normal bursts the steel.
        (Action request, string shows)[] steps =
        [
            (() => g.Manager.SetBallScaleSmall(true, false), "PaperBall"),
            (() => g.Manager.SetBallScaleLarge(true, false), "MetalBall"),
            (() => g.Manager.SetBallScaleMedium(true, false), skin),
        ];
        // The order of the steps matters: each one asks for a form other than the current one, so
        // each causes exactly one burst and adds one to the debris count.
        foreach (var (request, shows) in steps)
        {
            int debrisBefore = g.Debris.Length;
            request();
            Assert.True(g.T.Runner.Until(() => !g.Ball.isChangingForm, 3f), $"the change to {shows} should end");
            Assert.Equal(shows, g.Ball.ball!.GetComponent<Character>()?.characterName);
            Assert.Equal(1, g.Holder.childCount);
            Assert.Equal(debrisBefore + 1, g.Debris.Length);
            // The last entry is taken as the debris of the latest burst. Inactive shards are
            // included, so ones already switched off still count.
            var pieces = g.Debris[^1].GetComponentsInChildren<SliceExplodeBallPart>(includeInactive: true);
            Assert.NotEmpty(pieces);
            Assert.All(pieces, p => Assert.NotNull(p.GetComponent<MeshRenderer>()));
        }

        Assert.DoesNotContain(g.T.Logs.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Bursting_and_swapping_models_back_and_forth_makes_nothing_after_the_first_round()
    {
        using var g = new Game();
        g.Play();
        // The delegates and the array are made before the measurement, so that the test's own
        // allocations don't add to the byte count.
        Func<bool> changed = () => !g.Ball.isChangingForm;
        (Action request, int form)[] round =
        [
            (() => g.Manager.SetBallScaleSmall(true, false), 0),
            (() => g.Manager.SetBallScaleLarge(true, false), 2),
            (() => g.Manager.SetBallScaleMedium(true, false), 1),
        ];

        // The first round, played, makes each form's model; the debris of all three were made with the level.
        foreach (var (request, _) in round)
        {
            request();
            Assert.True(g.T.Runner.Until(changed, 3f));
        }

        // Form 1 ends the round played above and every measured round, so the ball must finish
        // with this very model.
        var worn = g.Ball.ball;
        int bursts = 0;
        long bytes = SteadyAllocation.Bytes(() =>
        {
            foreach (var (_, form) in round)
            {
                // The burst comes before the swap, while the old model is still on the ball. Both
                // are called directly, which leaves out the timed form change and lets a whole
                // round run inside the measurement.
                g.Ball.ExplodeSliceBall(false, false);
                g.Ball.SetBallChange(form);
                bursts++;
            }
        });

        Assert.Equal(0, bytes);
        // SteadyAllocation decides how often the action runs; one full round of three bursts is
        // the least that makes the zero meaningful.
        Assert.True(bursts >= 3);
        Assert.Same(worn, g.Ball.ball);
        Assert.Equal(1, g.Holder.childCount);
        // At least six bursts have happened by now, three in the first round and three or more
        // while measuring, yet four debris are found: the number does not grow with the bursts.
        Assert.Equal(4, g.Debris.Length);
        Assert.DoesNotContain(g.T.Logs.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_skin_template_without_its_skin_component_is_reported_and_the_ball_keeps_its_model()
    {
        using var g = new Game();
        var before = g.Ball.ball;

        // A bare object has no Character, so SetBall must refuse it before touching the worn
        // model.
        g.Manager.SetBall(new GameObject("Stray"));

        Assert.Same(before, g.Ball.ball);
        Assert.Contains(g.T.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("'Stray' has no Character"));
    }

    [Fact]
    public void A_slice_zone_bursts_the_ball_into_its_skins_shards_that_the_camera_follows_and_the_run_restarts_at_the_checkpoint()
    {
        using var g = new Game();
        g.Play();
        var start = g.Manager.level!.checkPointFirst!.transform;
        int lives = g.Manager.health;
        var skin = g.Ball.ball!.GetComponent<Character>()!;
        var skinMaterial = skin.GetComponentInChildren<MeshRenderer>()!.sharedMaterial!;

        // A slice zone on the road a few metres ahead, and the ball put into it.
        var ahead = start.position + Vector3.Transform(Vector3.UnitX, start.rotation) * 6f + Vector3.Transform(Vector3.UnitY, start.rotation) * 0.5f;
        var zone = new GameObject("Slicer");
        zone.transform.SetParent(g.Manager.level.transform, false);
        zone.transform.position = ahead;
        zone.AddComponent<BoxCollider>().isTrigger = true;
        zone.GetComponent<BoxCollider>()!.size = new Vector3(2, 2, 6);
        zone.AddComponent<DetectionZone>().restartLevelSlice = true;
        // The physics body and the transform each have a position. Both are set, so that neither
        // is left behind at the checkpoint.
        g.Ball.body.position = ahead;
        g.Ball.transform.position = ahead;

        Assert.True(g.T.Runner.Until(() => g.Debris.Length == 1, 1f), "the zone should burst the ball");
        var debris = g.Debris[0];
        var pieces = debris.GetComponentsInChildren<SliceExplodeBallPart>();
        Assert.Equal(skin.Explode_Thin!.transform.GetChild(0).childCount, pieces.Length);
        Assert.True(Vector3.Distance(ahead, debris.transform.position) < 0.5f);
        // Glossiness is compared by value rather than the material by reference, so shards may
        // have a material of their own as long as it shines like the skin's.
        Assert.All(pieces, p => Assert.Equal(skinMaterial.GetFloat(ShaderNames.Glossiness), p.GetComponent<MeshRenderer>()!.sharedMaterial!.GetFloat(ShaderNames.Glossiness)));
        Assert.Same(pieces[0].transform, g.Ball.smoothFollowCamera!.target);
        // ToArray reads the positions now. Left as a lazy query, it would be evaluated after the
        // second has passed and compare the moved pieces with themselves.
        var spawned = pieces.Select(p => p.transform.position).ToArray();

        g.T.Runner.Seconds(1f);
        Assert.True(pieces.Select((p, i) => Vector3.Distance(p.transform.position, spawned[i])).Average() > 0.05f, "the pieces tumble apart");
        Assert.All(pieces, p => Assert.True(p.transform.position.Y > ahead.Y - 2f, $"a piece fell through the road to {p.transform.position}"));

        Assert.True(g.T.Runner.Until(() => !g.Manager.IsRestartWaiting, 2f));
        Assert.Equal(lives - 1, g.Manager.health);
        // The burst happened about 6 metres from the checkpoint, so a distance under 1 shows that
        // the ball was really moved back.
        Assert.True(Vector3.Distance(start.position, g.Ball.transform.position) < 1f, $"the ball restarted at {g.Ball.transform.position}, not at {start.position}");
        Assert.Same(g.Ball.transform, g.Ball.smoothFollowCamera.target);
        Assert.True(g.Holder.gameObject.activeSelf);
        // One debris after the restart means that the zone burst the ball once and the ball did
        // not burst again on its return.
        Assert.Single(g.Debris);
    }

    /// <summary>
    /// Rows pair the damage to do with the log text it should cause. The last row is handled by the
    /// switch's default branch, so a new row needs a case of its own or it would get that damage as
    /// well.
    /// </summary>
    public static TheoryData<string, string> BrokenSkins() => new()
    {
        { "no skin component", "has no Character" },
        { "no debris", "has no Explode_Thin" },
        { "debris without its controller", "has no SliceExplodeBall" },
    };

    [Theory]
    [MemberData(nameof(BrokenSkins))]
    public void A_burst_of_a_model_missing_its_skin_or_debris_is_reported_and_the_run_still_restarts(string broken, string logged)
    {
        using var g = new Game();
        var model = g.Ball.ball!;
        // Fetched before the damage, because one case destroys this component.
        var skin = model.GetComponent<Character>()!;
        switch (broken)
        {
            case "no skin component":
                SceneObject.DestroyImmediate(skin);
                break;
            case "no debris":
                skin.Explode_Thin = null;
                break;
            default:
                SceneObject.DestroyImmediate(skin.Explode_Thin!.GetComponent<SliceExplodeBall>());
                break;
        }

        g.Play();
        int lives = g.Manager.health;
        // Restart is called directly, so no slice zone is needed to set off the burst.
        g.Manager.Restart(null, false, true);

        Assert.Contains(g.T.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(logged));
        Assert.Empty(g.Debris);
        // With no debris to show, the waiting period must still end and cost one life, just as
        // after a proper burst.
        Assert.True(g.T.Runner.Until(() => !g.Manager.IsRestartWaiting, 2.5f));
        Assert.Equal(lives - 1, g.Manager.health);
    }
}
