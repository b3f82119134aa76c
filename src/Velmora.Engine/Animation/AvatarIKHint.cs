namespace Velmora.Engine;

/// <summary>The middle joints that an IK hint points: knees and elbows, in the order of <see cref="AvatarIKGoal"/>.</summary>
public enum AvatarIKHint
{
    LeftKnee = 0,
    RightKnee = 1,
    LeftElbow = 2,
    RightElbow = 3,
}
