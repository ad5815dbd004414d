namespace com.qev.game;

/// <summary>A body moved by an animation rather than by forces; the ball pushes back softer against it.</summary>
public interface IAnimatedPart
{
}
