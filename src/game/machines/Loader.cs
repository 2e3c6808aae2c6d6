using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Game.Machines;

/// <summary>
/// The tipping trailer. While <see cref="StateBody"/> is 1 the body tips toward <see cref="minBody"/> (negative,
/// fully tipped) and the door opens twice as fast; while it is 0 both go back toward <see cref="maxBody"/>. The
/// sand stream's particle count follows the tipping angle.
/// </summary>
public class Loader : Behaviour
{
    public ParticleEmitter? sandParticles;
    public int maxparticles = 1000;
    public float minBody, maxBody;
    public float angle;
    public int StateBody;
    public GameObject? body;
    public GameObject? door;
    private Vector3 vec;
    private float percentage;

    /// <summary>
    /// The level's on-screen tip command (bind the trailer's tip button to it): tips the body from the next
    /// physics step on. The component lowers the body when it starts, so a command given before that is dropped.
    /// </summary>
    public void Tip() => StateBody = 1;

    /// <summary>The level's on-screen lower command: lowers the body from the next physics step on.</summary>
    public void Lower() => StateBody = 0;

    /// <summary>One button for both: tips a lowering body, lowers a tipping one.</summary>
    public void ToggleTip() => StateBody = StateBody == 1 ? 0 : 1;

    protected override void Start()
    {
        vec = new Vector3(0f, 0f, 0.4f);
        StateBody = 0;
    }

    protected override void FixedUpdate()
    {
        if (body == null)
            return;
        if (StateBody == 1)
        {
            angle = JointControl.WrappedAngle(body.Transform, Axis.Z);
            if (angle > minBody)
            {
                body.Transform.LocalEulerAngles -= vec;
                if (door != null)
                    door.Transform.LocalEulerAngles -= vec * 2f;
                PercentageParticle(angle);
            }
        }
        else if (StateBody == 0)
        {
            angle = JointControl.WrappedAngle(body.Transform, Axis.Z);
            if (angle < maxBody)
            {
                body.Transform.LocalEulerAngles += vec;
                if (door != null)
                    door.Transform.LocalEulerAngles += vec * 2f;
                PercentageParticle(angle);
            }
        }
    }

    /// <summary>Sets the sand stream from a wrapped tipping angle; a level or raised body (angle 0 or more) leaves it.</summary>
    public void PercentageParticle(float angle)
    {
        if (angle >= 0f)
            return;
        percentage = angle / minBody;
        int count = (int)(percentage * maxparticles);
        if (sandParticles == null)
            return;
        sandParticles.MaxParticles = count;
        sandParticles.GameObject.SetActive(count > 50);
    }
}
