namespace Nimbo;

/// <summary>
/// Whether a player may play now and, for a minor let in, when the window closes (<see cref="Until"/>); an adult
/// plays without an end.
/// </summary>
public readonly record struct PlayWindow(bool Allowed, DateTimeOffset? Until)
{
    public static readonly PlayWindow Unlimited = new(true, null);

    public static readonly PlayWindow Closed = new(false, null);
}
