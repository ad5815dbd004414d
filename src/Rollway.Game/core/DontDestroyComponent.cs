using Rollway.Engine;

namespace com.qev.game;

/// <summary>Keeps its object alive across scene loads.</summary>
public class DontDestroyComponent : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(gameObject);
}
