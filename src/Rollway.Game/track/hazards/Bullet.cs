using Rollway.Engine;

namespace com.qev.game;

/// <summary>A shooter's projectile; a death zone deactivates the body under it instead of freezing it in place.</summary>
public class Bullet : Behaviour
{
}
