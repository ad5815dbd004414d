namespace com.qev.game;

/// <summary>Hands a checked web address to the system, which opens it in the player's browser.</summary>
public interface ILinkOpener
{
    /// <summary>Opens <paramref name="link"/>; false, with <paramref name="error"/> set, when the system could not.</summary>
    bool Open(Uri link, out string? error);
}
