namespace Utilities;

/// <summary>A joint that can be detached, optionally with every joint below it.</summary>
public interface IJoint
{
    void Break(bool withChildren);
}
