namespace Game;

/// <summary>Marks a component that acts in a level on a controller's behalf.</summary>
public interface IActor
{
}
