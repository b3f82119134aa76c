/*
 * Turns the current state of each layer into bone rotations. FixedUpdate calls Evaluate, which
 * takes the layers in index order and runs Advance, Pose and, where asked for, RunIKPass on each.
 * The layers share one bone table and one offset buffer, so where masks overlap the later layer's
 * pose replaces the earlier one's. Bones have to be bound while they stand in their rest pose,
 * before the first evaluation. State changes from Play and from finished clips both go through
 * SwitchState, which notifies the state behaviours.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Humanoid animator. Maps humanoid bone identifiers to transforms, holds float parameters, and each
/// physics step advances every layer's state, poses the layer's bones from its clip (as turns away
/// from their rest rotations) and, for layers with an IK pass, lets the components of its object set
/// IK goals in <see cref="Component.OnAnimatorIK"/> before it bends arms and legs towards them.
/// A disabled animator leaves the bones where they are.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// Sizes the arrays indexed by bone, so RightFoot has to remain the highest bone value.
    /// </summary>
    private const int BoneCount = (int)HumanBodyBones.RightFoot + 1;
    /// <summary>
    /// Goals and hints share this count and their numbering: SolveGoal reads the hint at the goal's
    /// own index.
    /// </summary>
    private const int GoalCount = 4;

    /// <summary>
    /// Null marks an unbound bone, which posing and IK skip.
    /// </summary>
    private readonly Transform?[] _bones = new Transform?[BoneCount];
    private readonly Quaternion[] _restRotations = new Quaternion[BoneCount];
    /// <summary>
    /// Scratch turns away from rest, reused by each layer; Pose resets just the entries in the
    /// layer's mask.
    /// </summary>
    private readonly Quaternion[] _offsets = new Quaternion[BoneCount];
    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);
    private readonly List<AnimatorLayer> _layers = new();
    private readonly IKGoal[] _goals = new IKGoal[GoalCount];
    private readonly IKHint[] _hints = new IKHint[GoalCount];
    private readonly List<Component> _ikListeners = new();

    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    /// <summary>Maps <paramref name="bone"/> to <paramref name="transform"/>; its current local rotation becomes its rest rotation.</summary>
    public void BindBone(HumanBodyBones bone, Transform transform)
    {
        // Binding a bone that is already animated would take its posed rotation as rest, and later
        // poses would be added on top of it.
        _bones[(int)bone] = transform;
        _restRotations[(int)bone] = transform.LocalRotation;
    }

    /// <summary>Binds every humanoid bone to the descendant of <paramref name="root"/> named after it; returns how many were found.</summary>
    public int BindBonesByName(Transform root)
    {
        var found = 0;
        for (var i = 0; i < BoneCount; i++)
        {
            var bone = (HumanBodyBones)i;
            // A bone without a matching descendant keeps whatever binding it had.
            if (root.FindDeep(bone.ToString()) is { } transform)
            {
                BindBone(bone, transform);
                found++;
            }
        }

        return found;
    }

    /// <summary>
    /// The unsigned cast turns negative values into huge ones, so one comparison rejects both ends
    /// of the range.
    /// </summary>
    public Transform? GetBoneTransform(HumanBodyBones bone) =>
        (uint)bone < BoneCount ? _bones[(int)bone] : null;

    public AnimatorLayer AddLayer(AnimatorLayer layer)
    {
        // The position in this list is the layer index that Play takes and that the callbacks
        // receive.
        _layers.Add(layer);
        return layer;
    }

    public void SetFloat(string name, float value) => _parameters[name] = value;

    /// <summary>The parameter's value; 0 for one never set.</summary>
    public float GetFloat(string name) => _parameters.GetValueOrDefault(name);

    /// <summary>The first behaviour of type <typeparamref name="T"/> on any state of any layer, or null.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        foreach (var layer in _layers)
        {
            foreach (var state in layer.States)
            {
                foreach (var behaviour in state.Behaviours)
                {
                    if (behaviour is T match)
                    {
                        return match;
                    }
                }
            }
        }

        return null;
    }

    /// <summary>Switches layer <paramref name="layerIndex"/> to the named state from its start; unknown names are logged and ignored.</summary>
    public void Play(string stateName, int layerIndex = 0)
    {
        if ((uint)layerIndex >= (uint)_layers.Count)
        {
            Log.Warning("[Animator] Play - no layer {0}", layerIndex);
            return;
        }

        var layer = _layers[layerIndex];
        if (layer.FindState(stateName) is not { } state)
        {
            Log.Warning("[Animator] Play - layer {0} has no state {1}", layer.Name, stateName);
            return;
        }

        // Playing the state that is already current restarts it, with its exit and enter calls.
        SwitchState(layer, layerIndex, state);
    }

    // ---- IK goals, set from OnAnimatorIK ------------------------------------------------------

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => _goals[(int)goal].Position = position;
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => _goals[(int)goal].Rotation = rotation;
    /// <summary>
    /// Weights last for one IK pass: RunIKPass zeroes them before it calls the listeners, so a
    /// value set elsewhere is lost.
    /// </summary>
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => _goals[(int)goal].PositionWeight = MathX.Clamp01(weight);
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => _goals[(int)goal].RotationWeight = MathX.Clamp01(weight);
    public void SetIKHintPosition(AvatarIKHint hint, Vector3 position) => _hints[(int)hint].Position = position;
    public void SetIKHintPositionWeight(AvatarIKHint hint, float weight) => _hints[(int)hint].Weight = MathX.Clamp01(weight);

    public Vector3 GetIKPosition(AvatarIKGoal goal) => _goals[(int)goal].Position;
    public float GetIKPositionWeight(AvatarIKGoal goal) => _goals[(int)goal].PositionWeight;

    protected internal override void FixedUpdate() => Evaluate(Time.FixedDeltaTime);

    /// <summary>Advances the layers by <paramref name="deltaTime"/> seconds and poses the bones.</summary>
    public void Evaluate(float deltaTime)
    {
        for (var i = 0; i < _layers.Count; i++)
        {
            var layer = _layers[i];
            if (layer.CurrentState is not { } state)
            {
                continue;
            }

            // A layer's starting state gets its enter call here, on its first evaluation; later
            // states get theirs from SwitchState.
            if (!layer.Entered)
            {
                EnterState(layer, i, state);
            }

            // The order matters: the pose is taken at the advanced time, and IK bends the limbs
            // from that pose, which would overwrite the IK result if it came second.
            Advance(layer, i, deltaTime);
            Pose(layer);
            if (layer.IKPass)
            {
                RunIKPass(i);
            }
        }
    }

    private void Advance(AnimatorLayer layer, int layerIndex, float deltaTime)
    {
        var state = layer.CurrentState!;
        // A speed parameter that was never set reads as 0 and holds the state still.
        var speed = state.Speed * (state.SpeedParameter is { } p ? GetFloat(p) : 1f);
        // Counts in clip lengths, not seconds: a 0.02 second step at speed 1.5 through a 2 second
        // clip adds 0.015.
        layer.NormalizedTime += deltaTime * speed / state.Clip.Length;
        // Without a next state, or with a name the layer does not know, the state stays current
        // and its time keeps growing past 1. On a switch, the time beyond 1 is dropped.
        if (!state.Clip.Loop && layer.NormalizedTime >= 1f && state.NextState is { } next && layer.FindState(next) is { } nextState)
        {
            SwitchState(layer, layerIndex, nextState);
        }
    }

    private void Pose(AnimatorLayer layer)
    {
        var state = layer.CurrentState!;
        var mask = layer.Mask;

        // Indexed: foreach over the read-only list would box its enumerator every frame.
        for (var i = 0; i < mask.Count; i++)
        {
            // Bones in the mask that the clip leaves alone thus return to rest instead of taking
            // another layer's turn.
            _offsets[(int)mask[i]] = Quaternion.Identity;
        }

        var cycleOffset = state.CycleOffsetParameter is { } p ? GetFloat(p) : 0f;
        // The offset is in cycles, like the normalized time: 0.25 samples a quarter of the clip
        // ahead without changing the layer's own time.
        state.Clip.Sample(layer.NormalizedTime + cycleOffset, _offsets);
        for (var i = 0; i < mask.Count; i++)
        {
            var bone = mask[i];
            if (_bones[(int)bone] is { } transform)
            {
                // Rest stands on the left, so the clip's turn is made about the bone's own axes at
                // rest.
                transform.LocalRotation = _restRotations[(int)bone] * _offsets[(int)bone];
            }
        }
    }

    private void RunIKPass(int layerIndex)
    {
        for (var g = 0; g < GoalCount; g++)
        {
            // Positions and rotations are kept, but without a new weight they have no effect and
            // the limb stays as the clip posed it.
            _goals[g].PositionWeight = 0f;
            _goals[g].RotationWeight = 0f;
            _hints[g].Weight = 0f;
        }

        _ikListeners.Clear();
        // Iterating over a copy lets a listener add or remove components during its callback.
        _ikListeners.AddRange(GameObject.Components);
        foreach (var listener in _ikListeners)
        {
            if (listener == this || !listener.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                listener.OnAnimatorIK(layerIndex);
            }
            catch (Exception exception) when (exception is not ContentException)
            {
                // A failing listener is logged and the rest still run; a ContentException passes
                // through and ends the evaluation.
                Log.Exception(exception);
            }
        }

        // Solving waits until all listeners have run, so when two set the same goal, the later one
        // wins.
        for (var g = 0; g < GoalCount; g++)
        {
            SolveGoal((AvatarIKGoal)g);
        }
    }

    private void SolveGoal(AvatarIKGoal goal)
    {
        ref var state = ref _goals[(int)goal];
        if (state.PositionWeight <= 0f && state.RotationWeight <= 0f)
        {
            return;
        }

        var (upperBone, lowerBone, endBone) = Chain(goal);
        // A limb needs its three bones bound; otherwise it is left as posed.
        if (_bones[(int)upperBone] is not { } upper || _bones[(int)lowerBone] is not { } lower || _bones[(int)endBone] is not { } end)
        {
            return;
        }

        var hint = _hints[(int)goal];
        TwoBoneIK.Solve(upper, lower, end, state.Position, state.PositionWeight, hint.Position, hint.Weight);
        // Comes after the position solve, because turning the upper and lower bones carries the
        // end bone along and would spoil a rotation set earlier.
        if (state.RotationWeight > 0f)
        {
            end.Rotation = Quaternion.Slerp(end.Rotation, state.Rotation, state.RotationWeight);
        }
    }

    private static (HumanBodyBones Upper, HumanBodyBones Lower, HumanBodyBones End) Chain(AvatarIKGoal goal) => goal switch
    {
        AvatarIKGoal.LeftFoot => (HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot),
        AvatarIKGoal.RightFoot => (HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot),
        AvatarIKGoal.LeftHand => (HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand),
        _ => (HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand),
    };

    private void SwitchState(AnimatorLayer layer, int layerIndex, AnimatorState state)
    {
        // A state that was never entered gets no exit call, as when Play runs before the layer's
        // first evaluation.
        if (layer.Entered && layer.CurrentState is { } leaving)
        {
            foreach (var behaviour in leaving.Behaviours)
            {
                behaviour.OnStateExit(this, leaving, layerIndex);
            }
        }

        // Exit behaviours still see the old state on the layer; enter behaviours see the new one
        // at time 0.
        layer.CurrentState = state;
        layer.NormalizedTime = 0f;
        EnterState(layer, layerIndex, state);
    }

    private void EnterState(AnimatorLayer layer, int layerIndex, AnimatorState state)
    {
        // Set before the callbacks, so a behaviour that calls Play while entering makes this state
        // receive its exit call.
        layer.Entered = true;
        foreach (var behaviour in state.Behaviours)
        {
            behaviour.OnStateEnter(this, state, layerIndex);
        }
    }

    private struct IKGoal
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight;
        public float RotationWeight;
    }

    private struct IKHint
    {
        public Vector3 Position;
        public float Weight;
    }
}
