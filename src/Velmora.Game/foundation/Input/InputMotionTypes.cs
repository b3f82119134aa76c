/*
 * Labels the motions listed with a recorded drag; an unset value equals Attack.
 */
namespace Utilities;

public enum InputMotionTypes
{
    Attack = 0,
}
