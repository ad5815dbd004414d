/*
 * Runs the built game level by level and compares what is on screen with the theme manager's list
 * of skies. The loop goes two levels past the number of skies, so it also covers the return to the
 * first ones. Level 0 is checked as the game starts; later levels are picked with LevelSelect and
 * awaited in Settle. Look, camera and ground are checked before the tap that starts play, and the
 * world's name after it.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Rendering;
using Rollway.Game.Tests.game;

namespace Rollway.Game.Tests.levels;

/// <summary>The shipped game's worlds as a player meets them, level after level.</summary>
public class LevelSkiesPlayTests
{
    /// <summary>
    /// Waits up to 20 s for three things at once. A missing Restart_UI compares as null, not false,
    /// so the wait then fails.
    /// </summary>
    private static void Settle(GameScreens s)
        => Assert.True(s.Until(() => !s.Game.IsBuildingLevel && s.Game.Restart_UI?.activeSelf == false && s.Game.gameState == GameState.Create, 20f), "the level is revealed");

    [Fact]
    public void Each_level_shows_the_world_of_its_number_over_ground_that_reaches_the_horizon()
    {
        using var s = new GameScreens();
        var themes = LevelThemeManager.Instance!;
        var settings = s.T.Engine.Graphics.Settings;
        int count = themes.skyCount;
        Assert.True(count >= 6, $"the game ships at least six worlds, not {count}");
        // The skies are told apart by material reference below, so two skies sharing one would
        // make that check meaningless.
        Assert.Equal(count, themes.characterSkies.Select(k => k.material).Distinct().Count());

        // With six skies, levels 6 and 7 must show skies 0 and 1 again.
        for (int level = 0; level < count + 2; level++)
        {
            if (level > 0)
            {
                s.Game.LevelSelect(level);
                Settle(s);
            }

            int shown = level % count;
            var sky = themes.characterSkies[shown];
            Assert.Equal(shown, themes.levelThemeSkyHDRCurrrent);
            // The default of -1 matches no sky index, so a key that was never written fails here.
            Assert.Equal(shown, s.T.Engine.Prefs.GetInt(LevelThemeManager.SkyKey, -1));
            Assert.Same(sky.material, settings.skybox);
            Assert.Equal(sky.levelThemes[0].fogColor, settings.fogColor);
            Assert.Equal(sky.levelThemes[0].trackMainColor, Shader.GetGlobalColor("_TrackMainColor"));

            // The follow camera sees the whole ground: no edge of it within its far plane, from where the level starts.
            var camera = s.Game.movingBall!.smoothFollowCamera!.cameraComponent!;
            Assert.Equal(LevelThemeManager.FarClip, camera.farClipPlane);
            Assert.All(camera.layerCullDistances, d => Assert.Equal(LevelThemeManager.LayerCullDistance, d));
            var level0 = s.Game.level!;
            var grounds = level0.levelGround == LevelGroundType.WATER ? level0.levelGroundWaters : level0.levelGroundLavas;
            var eye = camera.transform.position;
            foreach (var ground in grounds)
            {
                var b = ground.GetComponentInChildren<MeshRenderer>()!.bounds;
                // The ground must enclose a square reaching one far-plane distance from the eye on
                // both sides in X and Z; height plays no part.
                Assert.True(b.min.X < eye.X - camera.farClipPlane && b.max.X > eye.X + camera.farClipPlane
                    && b.min.Z < eye.Z - camera.farClipPlane && b.max.Z > eye.Z + camera.farClipPlane,
                    $"level {level + 1}: the ground {b.min}..{b.max} should reach past {camera.farClipPlane} m from the camera at {eye}");
            }

            s.TapToPlay();
            Assert.Equal(sky.characterName, s.Game.levelDatas!.level_world);
        }
    }
}
