/*
 * Checks how a SceneEvent stores and runs calls that are bound by method name. The tests add calls
 * to a Target behaviour, invoke the event and read the target's log, which shows both order and
 * argument values. Constant calls carry their own argument, dynamic calls take the one given to
 * Invoke, and code listeners run after the bound calls. A TestEngine is created before the game
 * objects in each test.
 */
using Rollway.Engine.Tests.Support;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Events;

public class SceneEventTests
{
    private sealed class Target : Behaviour
    {
        public readonly List<string> calls = [];

        public void Ping() => calls.Add("Ping");

        public void SetCount(int n) => calls.Add("int " + n);

        public void SetScale(float f) => calls.Add("float " + f);

        public void Say(string s) => calls.Add("say " + s);
    }

    [Fact]
    public void Calls_run_in_order_with_their_constant_arguments_then_the_code_listeners()
    {
        using var t = new TestEngine();
        var target = new GameObject("T").AddComponent<Target>();
        var e = new SceneEvent();
        e.AddCall(target, nameof(Target.SetCount), 3);
        e.AddCall(target, nameof(Target.Ping));
        e.AddCall(target, nameof(Target.SetScale), 1.5); // content numbers arrive as double
        e.AddCall(target.gameObject, nameof(GameObject.SetActive), false);
        e.AddListener(() => target.calls.Add("listener"));

        e.Invoke();

        Assert.Equal(["int 3", "Ping", "float 1.5", "listener"], target.calls);
        Assert.False(target.gameObject.activeSelf);
    }

    [Fact]
    public void Events_with_an_argument_pass_it_to_dynamic_calls_and_keep_constants()
    {
        using var t = new TestEngine();
        var target = new GameObject("T").AddComponent<Target>();
        var e = new SceneEvent<string>();
        // The same method is bound twice: this call receives "hello" from Invoke, while the next
        // keeps "fixed" although the event has an argument.
        e.AddDynamicCall(target, nameof(Target.Say));
        e.AddCall(target, nameof(Target.Say), "fixed");

        e.Invoke("hello");

        Assert.Equal(["say hello", "say fixed"], target.calls);
    }

    [Fact]
    public void Calls_on_destroyed_targets_are_skipped_and_unknown_methods_fail_at_binding()
    {
        using var t = new TestEngine();
        var gone = new GameObject("Gone").AddComponent<Target>();
        var stays = new GameObject("Stays").AddComponent<Target>();
        var e = new SceneEvent();
        e.AddCall(gone, nameof(Target.Ping));
        e.AddCall(stays, nameof(Target.Ping));
        // The target is destroyed after binding, so the skip has to happen inside Invoke, and the
        // call behind it must still run.
        SceneObject.DestroyImmediate(gone.gameObject);

        e.Invoke();

        Assert.Empty(gone.calls);
        Assert.Equal(["Ping"], stays.calls);
        // The bad name throws from AddCall, before any Invoke.
        var error = Assert.Throws<MissingMethodException>(() => e.AddCall(stays, "Nope"));
        Assert.Contains("Nope", error.Message);
    }
}
