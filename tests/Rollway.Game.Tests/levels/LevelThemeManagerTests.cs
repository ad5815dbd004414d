/*
 * Checks how LevelThemeManager chooses, shows, saves and announces a sky, on a small scene built
 * by hand. Each test makes its own World, writes one or more of the manager's properties and reads
 * the outcome from the render settings, the global shader values, the preferences and the static
 * event. Writing levelThemeSkyHDRCurrrent saves, announces and shows a sky, while writing
 * levelThemeSkyHDRSelect shows it without saving. A World must be disposed, because it listens to
 * that static event.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Rendering;
using Rollway.Testing;

namespace Rollway.Game.Tests.levels;

public class LevelThemeManagerTests
{
    /// <summary>Four skies (a fifth, switched off, must not count), a sun on its pivot and a camera, with the manager.</summary>
    private sealed class World : IDisposable
    {
        public readonly TestEngine T = new();
        public readonly LevelThemeManager Themes;
        /// <summary>
        /// Holds the skies that should count, in the order the manager should list them, so an
        /// index here is also the expected sky number.
        /// </summary>
        public readonly List<CharacterSky> Skies = [];
        public readonly Light Sun;
        public readonly Camera Camera;
        public readonly List<int> Announced = [];
        /// <summary>
        /// Taken on the thread that builds the World, which the test body also runs on; Heard
        /// compares against it.
        /// </summary>
        private readonly int thread = Environment.CurrentManagedThreadId;

        public World()
        {
            // The template is inactive, yet four skies are expected from it, so an entry must be
            // judged by its own switch and not by whether its parents are on.
            var template = new GameObject("Skies", active: false);
            var nested = new GameObject("Nested");
            nested.transform.SetParent(template.transform, false);
            for (int i = 0; i < 5; i++)
            {
                // The third sky sits one level deeper: the hierarchy's order counts, not the depth.
                var go = new GameObject($"Sky{i}", active: i != 4);
                go.transform.SetParent(i == 2 ? nested.transform : template.transform, false);
                var sky = go.AddComponent<CharacterSky>();
                sky.characterName = $"World{i}";
                sky.material = new Material(ShaderNames.Sky, $"Sky{i}");
                sky.levelThemes.Add(Theme(i));
                if (i != 4)
                {
                    // Sky4 is built under the template but left out here, so counting it would
                    // give five skies against the expected four.
                    Skies.Add(sky);
                }
            }

            // The nested sky comes after the sky before its holder: move the holder between Sky1 and Sky3.
            nested.transform.SetSiblingIndex(2);

            var pivot = new GameObject("SunPivot");
            Sun = new GameObject("Sun").AddComponent<Light>();
            Sun.transform.SetParent(pivot.transform, false);
            Camera = new GameObject("Camera").AddComponent<Camera>();
            // The manager is added to an inactive object and switched on only once its template,
            // sun and camera are set, so whatever it runs on activation finds them in place.
            Themes = new GameObject("Themes", active: false).AddComponent<LevelThemeManager>();
            Themes.skiesTemplate = template;
            Themes.sun = Sun;
            Themes.cameras.Add(Camera);
            Themes.gameObject.SetActive(true);
            // Subscribed after activation, so an announcement made while the manager starts would
            // not be in the list.
            LevelThemeManager.LevelThemeSkyHDRUpdated += Heard;
        }

        /// <summary>
        /// Gives equal values for equal i, so a test can build the expected theme afresh, and each
        /// field changes with i, so the wrong sky's theme shows up. Theme(2) has rotation (30, 40,
        /// 0), angle 60, intensity 0.8 and shadow strength 0.5.
        /// </summary>
        public static LevelTheme Theme(int i) => new()
        {
            sunRotation = new Vector3(10 + i * 10, 20 * i, 0),
            sunAngle = 30 * i,
            sunColor = new Vector4(1, 0.9f - i * 0.1f, 0.8f, 1),
            sunIntensity = 0.6f + i * 0.1f,
            sunShadowStrength = 0.3f + i * 0.1f,
            fogColor = new Vector4(0.1f * i, 0.5f, 0.9f - 0.1f * i, 1),
            waterSimpleColor = new Vector4(0.2f, 0.1f * i, 0.7f, 1),
            trackMainColor = new Vector4(0.9f, 0.1f * i, 0.2f, 1),
            trackAltColor = new Vector4(0.8f, 0.2f, 0.1f * i, 1),
            trackKerbColor = new Vector4(0.1f * i, 0.3f, 0.3f, 1),
            trackSideColor = new Vector4(0.4f, 0.1f * i, 0.4f, 1),
        };

        // The event is static and other games run on other test threads: only this game's announcements count.
        private void Heard(int sky)
        {
            if (Environment.CurrentManagedThreadId == thread)
            {
                Announced.Add(sky);
            }
        }

        /// <summary>
        /// Null means the key was never written, which keeps that case apart from a saved sky 0.
        /// </summary>
        public int? Saved => T.Engine.Prefs.HasKey(LevelThemeManager.SkyKey) ? T.Engine.Prefs.GetInt(LevelThemeManager.SkyKey) : null;

        public void Dispose()
        {
            // The static event would otherwise keep this World alive and go on calling it for
            // later tests on the same thread.
            LevelThemeManager.LevelThemeSkyHDRUpdated -= Heard;
            T.Dispose();
        }
    }

    [Fact]
    public void The_skies_are_the_active_entries_under_the_template_in_hierarchy_order()
    {
        using var w = new World();
        Assert.Equal(["World0", "World1", "World2", "World3"], w.Themes.characterSkies.Select(s => s.characterName));
        Assert.Equal(4, w.Themes.skyCount);
    }

    [Fact]
    public void Every_saved_sky_write_is_clamped_saved_announced_once_and_shown()
    {
        using var w = new World();
        // A number out of range falls back to sky 0, not to the nearest end: with four skies, 9
        // gives 0 and not 3. Valid writes stand between the bad ones, so each fallback has to
        // change what is shown.
        foreach (var (written, kept) in new[] { (2, 2), (9, 0), (3, 3), (-1, 0), (3, 3) })
        {
            w.Announced.Clear();
            w.Themes.levelThemeSkyHDRCurrrent = written;

            Assert.Equal(kept, w.Themes.levelThemeSkyHDRCurrrent);
            Assert.Equal(kept, w.Saved);
            // Comparing the whole list, cleared before the write, checks both the number announced
            // and that it came just once, with the kept value and not the written one.
            Assert.Equal([kept], w.Announced);
            Assert.Equal(kept, w.Themes.levelThemeSkyHDRSelect);
            Assert.Same(w.Skies[kept].material, w.T.Engine.Graphics.Settings.skybox);
            Assert.Same(w.Skies[kept], w.Themes.currentSky);
        }
    }

    [Fact]
    public void The_worlds_take_turns_by_level_number()
    {
        using var w = new World();
        var shown = new List<int>();
        for (int levelId = 0; levelId < 8; levelId++)
        {
            // The number of skies is passed in, so level 5 with four skies gives sky 1. Going
            // through the saved property also shows the sky, which the next line reads back.
            w.Themes.levelThemeSkyHDRCurrrent = GameManager.SkyForLevel(levelId, w.Themes.skyCount);
            // The sky is recognised by its material in the render settings; FindIndex gives -1 if
            // none matches, which would fail the comparison below.
            shown.Add(w.Skies.FindIndex(sky => ReferenceEquals(sky.material, w.T.Engine.Graphics.Settings.skybox)));
        }

        Assert.Equal([0, 1, 2, 3, 0, 1, 2, 3], shown);
    }

    [Fact]
    public void Showing_a_sky_without_saving_it_leaves_the_saved_one_alone()
    {
        using var w = new World();
        w.Themes.levelThemeSkyHDRCurrrent = 1;
        // The write above announced sky 1; clearing the list leaves just what the selection itself
        // causes.
        w.Announced.Clear();

        w.Themes.levelThemeSkyHDRSelect = 3;

        Assert.Equal(1, w.Saved);
        Assert.Empty(w.Announced);
        // From here the two differ: currentSky follows the saved number, selectedSky the one on
        // show.
        Assert.Same(w.Skies[1], w.Themes.currentSky);
        Assert.Same(w.Skies[3], w.Themes.selectedSky);
        Assert.Same(w.Skies[3].material, w.T.Engine.Graphics.Settings.skybox);

        // Out of range shows the first sky, still unsaved.
        w.Themes.levelThemeSkyHDRSelect = 7;
        Assert.Same(w.Skies[0], w.Themes.selectedSky);
        Assert.Equal(1, w.Saved);
    }

    [Fact]
    public void A_shown_sky_lights_the_world_with_its_theme()
    {
        using var w = new World();
        // Both keywords are switched on first, so finding them off later proves that showing the
        // sky turned them off.
        Shader.EnableKeyword("WATER");
        Shader.EnableKeyword("LAVA");
        w.Themes.levelThemeSkyHDRSelect = 2;

        // The expected values come from a new theme equal to the one given to Sky2, not from the
        // object the manager read.
        var theme = World.Theme(2);
        var settings = w.T.Engine.Graphics.Settings;
        Assert.True(settings.fog);
        Assert.Equal((-25f, 400f), (settings.fogStartDistance, settings.fogEndDistance));
        Assert.Equal(-25f, Shader.GetGlobalFloat("_FogStart"));
        Assert.Equal(400f, Shader.GetGlobalFloat("_FogEnd"));
        Assert.False(Shader.IsKeywordEnabled("WATER"));
        Assert.False(Shader.IsKeywordEnabled("LAVA"));
        Assert.Equal(theme.fogColor, settings.fogColor);
        Assert.Equal(theme.fogColor, w.Camera.backgroundColor);
        Assert.Equal(theme.waterSimpleColor, Shader.GetGlobalColor("_WaterSimpleColor"));
        Assert.Equal(theme.trackMainColor, Shader.GetGlobalColor("_TrackMainColor"));
        Assert.Equal(theme.trackAltColor, Shader.GetGlobalColor("_TrackAltColor"));
        Assert.Equal(theme.trackKerbColor, Shader.GetGlobalColor("_TrackKerbColor"));
        Assert.Equal(theme.trackSideColor, Shader.GetGlobalColor("_TrackSideColor"));
        Assert.Equal(theme.sunColor, w.Sun.color);
        Assert.Equal(theme.sunIntensity, w.Sun.intensity);
        Assert.Equal(theme.sunShadowStrength, w.Sun.shadowStrength, 5);
        // Equal unit quaternions have a dot product of 1, so a limit just below it allows for
        // float rounding.
        Assert.True(Quaternion.Dot(GameMath.Euler(theme.sunRotation), w.Sun.transform.localRotation) > 0.99999f, "the sun takes the theme's rotation");
        // For this theme the angle is 60, so the pivot stands at -60 degrees about Y while the sky
        // material's _Rotation is +60.
        Assert.True(Quaternion.Dot(GameMath.Euler(0, -theme.sunAngle, 0), w.Sun.transform.parent!.localRotation) > 0.99999f, "the sun's pivot turns against the sky");
        Assert.Equal(theme.sunAngle, w.Skies[2].material!.GetFloat("_Rotation"));
    }

    [Fact]
    public void Setting_the_theme_unselected_shows_the_saved_sky_again()
    {
        using var w = new World();
        w.Themes.levelThemeSkyHDRCurrrent = 1;
        w.Themes.levelThemeSkyHDRSelect = 3;

        // Saved sky 1 and shown sky 3 differ at this point, so the call has to bring back sky 1
        // and its fog colour as well.
        w.Themes.SetTheme(false);

        Assert.Same(w.Skies[1], w.Themes.selectedSky);
        Assert.Same(w.Skies[1].material, w.T.Engine.Graphics.Settings.skybox);
        Assert.Equal(World.Theme(1).fogColor, w.T.Engine.Graphics.Settings.fogColor);
    }

    [Fact]
    public void A_sky_without_a_theme_is_reported_by_name_and_the_world_keeps_its_look()
    {
        using var w = new World();
        w.Themes.levelThemeSkyHDRSelect = 1;
        // Sky1 is already on show when Sky2 loses its only theme, so there is a known look to
        // keep.
        w.Skies[2].levelThemes.Clear();

        w.Themes.levelThemeSkyHDRSelect = 2;

        Assert.Contains(w.T.Logs.Messages(LogLevel.Error), m => m.Contains("'World2'", StringComparison.Ordinal) && m.Contains("no theme", StringComparison.Ordinal));
        Assert.Same(w.Skies[1].material, w.T.Engine.Graphics.Settings.skybox);
        Assert.Equal(World.Theme(1).fogColor, w.T.Engine.Graphics.Settings.fogColor);
        // The refused selection does not stick either: the selected sky stays 1, in step with the
        // skybox.
        Assert.Same(w.Skies[1], w.Themes.selectedSky);
    }

    [Fact]
    public void Camera_choices_are_saved_only_when_they_change_and_the_world_level_every_time()
    {
        using var w = new World();
        var prefs = w.T.Engine.Prefs;
        w.Themes.cameraAngle = 2;
        w.Themes.cameraType = 0;
        w.Themes.changeWorldLevelId = 5;
        // Camera type 0 is a real choice, so its key is read with a default of -1 to tell a stored
        // 0 from a missing key.
        Assert.Equal((2, 0, 5), (prefs.GetInt("CAMERA_ANGLE_2"), prefs.GetInt("CAMERA_TYPE_2", -1), prefs.GetInt("CHANGE_WORLD_LEVEL_ID")));

        // Keys removed behind the manager's back show whether the same value is written again.
        prefs.DeleteKey("CAMERA_ANGLE_2");
        prefs.DeleteKey("CAMERA_TYPE_2");
        prefs.DeleteKey("CHANGE_WORLD_LEVEL_ID");
        w.Themes.cameraAngle = 2;
        w.Themes.cameraType = 0;
        w.Themes.changeWorldLevelId = 5;
        // Writing an unchanged camera value must not touch the store, so the deleted key stays
        // away; the world level is written even when it is the same.
        Assert.False(prefs.HasKey("CAMERA_ANGLE_2"));
        Assert.False(prefs.HasKey("CAMERA_TYPE_2"));
        Assert.Equal(5, prefs.GetInt("CHANGE_WORLD_LEVEL_ID", -1));

        // A negative level is kept as 0, and the 0 is what reaches the store, not the -4.
        w.Themes.changeWorldLevelId = -4;
        Assert.Equal(0, w.Themes.changeWorldLevelId);
        Assert.Equal(0, prefs.GetInt("CHANGE_WORLD_LEVEL_ID", -1));
    }

    [Fact]
    public void Stored_values_start_from_their_initial_values_on_a_fresh_install()
    {
        using var w = new World();
        // Set after the manager has started and still honoured, so the initial value is looked up
        // on reading for as long as no sky is saved.
        w.Themes.initialLevelSkyTheme = 3;
        Assert.Equal(3, w.Themes.levelThemeSkyHDRCurrrent);
        Assert.Equal(3, w.Themes.levelThemeSkyHDRSelect);
        Assert.Equal(1, w.Themes.changeWorldLevelId);
        Assert.Equal(1, w.Themes.cameraType);
        // Reading the defaults must not write them, or a later change of the initial value would
        // have no effect.
        Assert.Null(w.Saved);
    }
}
