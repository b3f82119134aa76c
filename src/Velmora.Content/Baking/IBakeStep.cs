namespace Velmora.Content.Baking;

/// <summary>
/// One edit-time preparation step of <c>Velmora.Content bake</c> (bodies, sounds ...). Every class
/// implementing this in the content project runs, in name order. Output must be deterministic:
/// two bakes write identical bytes.
/// </summary>
public interface IBakeStep
{
    string Name { get; }

    /// <summary>Writes this step's files under <paramref name="contentRoot"/>; one progress line per item.</summary>
    void Bake(string contentRoot, TextWriter progress);
}
