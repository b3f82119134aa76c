using Velmora.Engine;

namespace Utilities;

/// <summary>
/// Hands the limb-end goals (hands, feet) and their hints (elbows, knees) to the humanoid animator on
/// the same object during its IK pass.
/// </summary>
public sealed class HumanoidIKController : Component
{
    public const int IK_CONTROL_INFOS_SIZE = 4;

    private List<IKControlInfo> _ikControlInfos = new();
    private Animator? _animator;

    public IReadOnlyList<IKControlInfo> IKControlInfos => _ikControlInfos;

    /// <summary>Sets the goal target of the first entry for <paramref name="goal"/>; ignored if none has it.</summary>
    public void SetIKTarget(AvatarIKGoal goal, Transform? goalTarget)
    {
        foreach (var info in _ikControlInfos)
        {
            if (info.AvatorIKGoal == goal)
            {
                info.IKGoalTarget = goalTarget;
                return;
            }
        }
    }

    /// <summary>Sets the hint target of the first entry for <paramref name="hint"/>; ignored if none has it.</summary>
    public void SetIKHintTarget(AvatarIKHint hint, Transform? hintTarget)
    {
        foreach (var info in _ikControlInfos)
        {
            if (info.AvatorIKHint == hint)
            {
                info.IKHintTarget = hintTarget;
                return;
            }
        }
    }

    public void UpdateIK()
    {
        if (_animator is null)
        {
            return;
        }

        foreach (var info in _ikControlInfos)
        {
            if (info.IKGoalTarget is not { } goalTarget)
            {
                continue;
            }

            _animator.SetIKPositionWeight(info.AvatorIKGoal, info.PositionWeight);
            _animator.SetIKRotationWeight(info.AvatorIKGoal, info.RotationWeight);
            _animator.SetIKPosition(info.AvatorIKGoal, goalTarget.Position);
            _animator.SetIKRotation(info.AvatorIKGoal, goalTarget.Rotation);
            if (info.IKHintTarget is { } hintTarget)
            {
                _animator.SetIKHintPositionWeight(info.AvatorIKHint, info.HintPositionWeight);
                _animator.SetIKHintPosition(info.AvatorIKHint, hintTarget.Position);
            }
        }
    }

    protected override void Awake() => _animator = GetComponent<Animator>();

    protected override void OnAnimatorIK(int layerIndex) => UpdateIK();

    /// <summary>One limb: its goal and hint, their targets and weights.</summary>
    public sealed class IKControlInfo
    {
        public AvatarIKGoal AvatorIKGoal { get; set; }
        public Transform? IKGoalTarget { get; set; }
        public float PositionWeight { get; set; }
        public float RotationWeight { get; set; }
        public AvatarIKHint AvatorIKHint { get; set; }
        public Transform? IKHintTarget { get; set; }
        public float HintPositionWeight { get; set; }
    }
}
