/*
 * Drives background scene loads one frame at a time and checks the load handle, the active scene
 * and the objects that exist afterwards. WithScenes prepares an engine with an opening scene made
 * in code and a second one built from a content file on disk. The tests pass the returned index to
 * LoadSceneAsync and then run frames. One withholds activation, the other deletes the content file
 * first.
 */
using Rollway.Testing;

namespace Rollway.Engine.Tests.Scene;

/// <summary>Scenes loaded in the background: content read ahead, progress, activation held back, and a bad file.</summary>
public class SceneLoadTests
{
    /// <summary>
    /// The caller owns the returned engine and must dispose it. The index comes from Register, and
    /// root lets a test tamper with the content file.
    /// </summary>
    private static TestEngine WithScenes(out string root, out int second)
    {
        var t = new TestEngine();
        root = t.Engine.Assets.RootFolder;
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        File.WriteAllText(Path.Combine(root, "Scenes", "Next.json"), """{ "format": 1, "root": { "name": "NextRoot" } }""");
        var engine = t.Engine;
        engine.Scenes.Register("First", e => new GameObject("FirstRoot"));
        second = engine.Scenes.Register("Next", e => Rollway.Engine.Content.ContentBuilder.Build(e, e.Assets.Load<Rollway.Engine.Content.ContentDocument>("Scenes/Next")), "Scenes/Next");
        engine.Scenes.LoadScene(0);
        engine.Assets.FixedLoadFrames = 3;
        return t;
    }

    [Fact]
    public void A_held_load_waits_at_nine_tenths_and_builds_the_scene_at_the_end_of_the_frame_it_is_let_go()
    {
        using var t = WithScenes(out _, out int next);
        var load = t.Engine.Scenes.LoadSceneAsync(next);
        load.allowSceneActivation = false;
        var seen = new List<float>();
        // Ten frames outlast the three set in WithScenes, so the last reading is the held value
        // and not a step on the way.
        for (int i = 0; i < 10; i++)
        {
            t.Frame();
            seen.Add(load.progress);
        }

        // Comparing with a sorted copy checks that progress never falls, while equal neighbours
        // are allowed.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Equal(0.9f, seen[^1]);
        Assert.False(load.isDone);
        Assert.Equal("First", t.Engine.Scenes.ActiveSceneName);
        Assert.NotNull(GameObject.Find("FirstRoot"));

        load.allowSceneActivation = true;
        t.Frame();
        Assert.True(load.isDone);
        Assert.Equal(1f, load.progress);
        Assert.Equal("Next", t.Engine.Scenes.ActiveSceneName);
        Assert.Null(GameObject.Find("FirstRoot"));
        Assert.NotNull(GameObject.Find("NextRoot"));
    }

    [Fact]
    public void A_scene_whose_content_is_missing_reports_the_file_and_keeps_the_current_scene()
    {
        using var t = WithScenes(out var root, out int next);
        // Registration has already succeeded, so the missing file shows up only during the load.
        File.Delete(Path.Combine(root, "Scenes", "Next.json"));
        var load = t.Engine.Scenes.LoadSceneAsync(next);
        t.Runner.Frames(10);

        // A failed load also counts as done, so isDone alone does not mean the scene changed;
        // error tells the two apart.
        Assert.True(load.isDone);
        Assert.Contains("Scenes/Next", load.error);
        Assert.Contains(t.Logs.Messages(Diagnostics.LogLevel.Error), m => m.Contains("Scene 'Next'") && m.Contains("Scenes/Next"));
        Assert.Equal("First", t.Engine.Scenes.ActiveSceneName);
        Assert.NotNull(GameObject.Find("FirstRoot"));
    }
}
