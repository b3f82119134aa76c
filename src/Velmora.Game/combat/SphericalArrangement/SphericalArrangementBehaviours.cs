using Velmora.Engine;

namespace Game;

/// <summary>A rule that moves the angles of the spherical arrangement controller it is listed on, once per physics step.</summary>
public abstract class SphericalArrangementBehaviours : Component
{
    public abstract void ManualFixedUpdate();
}
