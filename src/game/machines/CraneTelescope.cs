using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Game.Machines;

/// <summary>
/// The two telescopic boom sections of the truck cranes, at most one section per physics step. Axis +1 drives
/// the sections down toward the lower bound (<c>maxArmEx</c> in the scene, whose name reads in reverse), outer
/// section first; -1 drives them up toward the upper bound (<c>minArmEx</c>), inner section first.
/// </summary>
internal static class CraneTelescope
{
    public static void Step(GameObject? arm2, GameObject? arm3, int state, Vector3 armspeed, float lower, float upper)
    {
        if (state == 1)
        {
            if (!Down(arm2, armspeed, lower))
                Down(arm3, armspeed, lower);
        }
        else if (state == -1)
        {
            if (!Up(arm3, armspeed, upper))
                Up(arm2, armspeed, upper);
        }
    }

    private static bool Down(GameObject? section, Vector3 step, float lower)
    {
        if (section == null)
            return false;
        Vector3 p = section.Transform.LocalPosition;
        if (!JointControl.DecreaseRaw(ref p, Axis.Z, step, lower))
            return false;
        section.Transform.LocalPosition = p;
        return true;
    }

    private static bool Up(GameObject? section, Vector3 step, float upper)
    {
        if (section == null)
            return false;
        Vector3 p = section.Transform.LocalPosition;
        if (!JointControl.IncreaseRaw(ref p, Axis.Z, step, upper))
            return false;
        section.Transform.LocalPosition = p;
        return true;
    }
}
