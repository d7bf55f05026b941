/*
 * Per-axis choices read by ConfigurableJoint.Build, where an angular Limited acts as Locked.
 */
namespace Engine;

public enum ConfigurableJointMotion
{
    Locked,
    Limited,
    Free,
}
