/*
 * Makes one transform per bone, binds those that have a human role to a new animator and returns
 * it once the fighter's animator controller is applied.
 */
using Velmora.Engine;

namespace Game;

/// <summary>Builds the hidden animated skeleton a fighter's physics bones follow: plain transforms in bind pose and the animator.</summary>
public static class AnimatedSkeletonBuilder
{
    public static Animator Build(GameObject root, IReadOnlyList<RagdollBone> bones)
    {
        var transforms = new Transform[bones.Count];
        for (var i = 0; i < bones.Count; i++)
        {
            var bone = bones[i];
            // Parents must precede their children in the list, or this entry is still null.
            var parent = bone.Parent >= 0 ? transforms[bone.Parent] : root.Transform;
            var go = new GameObject(bone.Name, parent);
            // Bind positions share one space: a bone at height 1.5 under a parent at 1.2 gets 0.3.
            go.Transform.LocalPosition = bone.BindPosition - (bone.Parent >= 0 ? bones[bone.Parent].BindPosition : System.Numerics.Vector3.Zero);
            transforms[i] = go.Transform;
        }

        var animator = root.AddComponent<Animator>();
        for (var i = 0; i < bones.Count; i++)
        {
            if (bones[i].HumanBone is { } human)
            {
                animator.BindBone(human, transforms[i]);
            }
        }

        FighterAnimatorController.Apply(animator);
        return animator;
    }
}
