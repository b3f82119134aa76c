using Velmora.Engine;

namespace Utilities;

/// <summary>Re-raises the animator's inverse-kinematics passes and the clips' animation events.</summary>
public sealed class AnimatorEventHandlersBroadcast : Component
{
    public Action<int>? OnAnimatorIKHandler;
    public Action<string>? OnAnimationEventHandler;

    /// <summary>Called by the animator on this object once per layer whose inverse-kinematics pass is on.</summary>
    protected override void OnAnimatorIK(int layerIndex) => OnAnimatorIKHandler?.Invoke(layerIndex);

    /// <summary>Called by animation clips through their events.</summary>
    public void OnAnimationEvent(string str) => OnAnimationEventHandler?.Invoke(str);
}
