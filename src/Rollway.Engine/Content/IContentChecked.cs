namespace Rollway.Engine.Content;

/// <summary>
/// A component whose fields can be wrong together, or wrong by being left out, in ways no single field's check sees.
/// The loader asks it once every field of the tree is set and turns a problem into a content error naming the file.
/// </summary>
public interface IContentChecked
{
    /// <summary>What is wrong with the fields as the content left them, or null.</summary>
    string? ContentProblem();
}
