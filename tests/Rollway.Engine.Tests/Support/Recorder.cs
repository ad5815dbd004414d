namespace Rollway.Engine.Tests.Support;

/// <summary>Writes every lifecycle hook it receives, tagged with its object's name, into a shared journal.</summary>
public class Recorder : Behaviour
{
    public List<string> journal = [];

    protected void Note(string what) => journal.Add(Name + "." + what);

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start() => Note("Start");

    protected override void FixedUpdate() => Note("FixedUpdate");

    protected override void Update() => Note("Update");

    protected override void LateUpdate() => Note("LateUpdate");

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");
}
