/*
 * Starts an object's animation or the fall of its stones, and does nothing when the object or the
 * component is missing.
 */
using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>What the two unloading destinations share.</summary>
internal static class Unloading
{
    public static void EnableAnimation(GameObject? go)
    {
        AnimationController? anim = go?.GetComponent<AnimationController>();
        if (anim != null)
            anim.Enabled = true;
    }

    public static void Release(GameObject? stones)
    {
        StonesHandling? handling = stones?.GetComponent<StonesHandling>();
        // Only a request: StonesHandling.Update clears the flag and turns the stones' physics back
        // on.
        if (handling != null)
            handling.isUnload = true;
    }
}
