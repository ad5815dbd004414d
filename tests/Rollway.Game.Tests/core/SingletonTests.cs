/*
 * Checks three kinds of singleton component, each through a small type of its own. SceneSingleton
 * only looks up what the scene holds, SingletonCheckedComponent makes a missing instance and
 * removes a second one, and SingletonAutoComponent makes an object that outlives scene changes.
 * Each test runs in a new TestEngine and reads the outcome from the scene and the captured logs.
 */
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Testing;

namespace Rollway.Game.Tests.core;

public class SingletonTests
{
    private sealed class Manager : SceneSingleton<Manager>
    {
    }

    private sealed class Checked : SingletonCheckedComponent<Checked>
    {
    }

    private sealed class Auto : SingletonAutoComponent<Auto>
    {
    }

    [Fact]
    public void The_one_instance_is_found_on_first_use_and_found_again_after_it_is_destroyed()
    {
        using var t = new TestEngine();
        var first = new GameObject("First").AddComponent<Manager>();
        Assert.Same(first, Manager.Instance);

        // Removes the object at once, so the next lookup must not hand back the destroyed instance
        // but search again.
        SceneObject.DestroyImmediate(first.gameObject);
        var second = new GameObject("Second").AddComponent<Manager>();
        Assert.Same(second, Manager.Instance);
    }

    [Fact]
    public void Two_instances_give_none_and_errors_that_name_both_objects()
    {
        using var t = new TestEngine();
        new GameObject("Alpha").AddComponent<Manager>();
        new GameObject("Beta").AddComponent<Manager>();

        // With two candidates the lookup returns null instead of picking one, and logs a summary
        // followed by a line for each object.
        Assert.Null(Manager.Instance);
        Assert.Equal(
            [
                "Object of type Manager is a Singleton but several (2) were found in scene!",
                "Object Name - Manager --- Alpha",
                "Object Name - Manager --- Beta",
            ],
            t.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void No_instance_gives_none_with_a_warning_and_is_never_created()
    {
        using var t = new TestEngine();
        Assert.Null(Manager.Instance);
        Assert.Equal(["Manager"], t.Logs.Messages(LogLevel.Warning));
        // Inactive objects are searched too, so an instance created in a switched-off state would
        // also be noticed.
        Assert.Empty(SceneObject.FindObjectsOfType<Manager>(includeInactive: true));
    }

    [Fact]
    public void A_checked_singleton_is_made_when_missing_and_a_second_copy_removes_itself()
    {
        using var t = new TestEngine();
        var made = Checked.Instance;
        Assert.Equal("Checked", made.gameObject.Name);
        // The message is compared exactly as logged, with no space after the type name.
        Assert.Contains("Checkedis nothing", t.Logs.Messages(LogLevel.Error));

        var extra = new GameObject("Extra").AddComponent<Checked>();
        // The frame lets the extra copy start and its removal take effect.
        t.Frame();
        Assert.True(extra.IsDestroyed);
        Assert.Same(made, Checked.Instance);
    }

    [Fact]
    public void An_auto_singleton_makes_its_own_object_that_survives_scene_loads()
    {
        using var t = new TestEngine();
        t.Engine.Scenes.Register("A", _ => { });
        t.Engine.Scenes.Register("B", _ => { });
        // Loading A first means the singleton is created while a scene is open that B then
        // replaces; without that, its survival would prove nothing.
        t.Engine.Scenes.LoadScene("A");
        var auto = Auto.GetInstance();
        Assert.Same(auto, Auto.GetInstance());

        Utilities.GoToScene("B");
        Assert.False(auto.IsDestroyed);
        Assert.Equal("Auto", auto.gameObject.Name);
        Assert.Same(auto, Auto.GetInstance());
    }
}
