using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Game.Machines;

/// <summary>
/// The simple crane: slews the superstructure (axis +1 toward <see cref="minBody"/>, the reverse of the telescopic
/// crane) and lengthens or shortens the rope rod by its local scale y; the hook block follows the rod's end. A slew
/// or rod step that would carry the boxes on the hook (a taken load rides there as a trigger) into the ground or
/// anything solid is taken back, so a load is never lowered or swung into a roof, a wall or the ground.
/// </summary>
public class MobileCran : Behaviour
{
    private static readonly Vector3 SlewStep = new(0f, 0.4f, 0f);
    private static readonly Vector3 RodStep = new(0f, 0.04f, 0f);

    public GameObject? body;
    public float minBody, maxBody;
    public GameObject? cranRod;
    public float maxrod, minrod;
    public float currentsize;
    public GameObject? rope;
    public GameObject? position;
    public string bodycontroll = "";
    public string RopeTrollycontroll = "";
    public int StateBody;
    public int StateLBow;
    public float angle;
    private GameObject? controls;
    private readonly List<BoxCollider> onHook = new();

    /// <summary>
    /// The controls panel whose activity a hidden hook block takes on. Nothing assigns it by default; while it is
    /// unset a hidden hook block stays hidden.
    /// </summary>
    public void SetControls(GameObject? panel) => controls = panel;

    protected override void FixedUpdate()
    {
        if (rope != null && !rope.ActiveInHierarchy && controls != null)
            rope.SetActive(controls.ActiveInHierarchy);

        StateBody = JointControl.ReadAxis(bodycontroll);
        StateLBow = JointControl.ReadAxis(RopeTrollycontroll);

        if (rope != null && position != null)
            rope.Transform.Position = position.Transform.Position;

        Quaternion bodyWas = body?.Transform.LocalRotation ?? Quaternion.Identity;
        float angleWas = angle;
        if (JointControl.Step(body, -StateBody, Axis.Y, SlewStep, minBody, maxBody, ref angle) && Blocked())
        {
            body!.Transform.LocalRotation = bodyWas;
            angle = angleWas;
        }

        if (cranRod == null)
            return;
        Vector3 scale = cranRod.Transform.LocalScale;
        currentsize = scale.Y;
        bool changed = StateLBow switch
        {
            1 => JointControl.IncreaseRaw(ref scale, Axis.Y, RodStep, maxrod),
            -1 => JointControl.DecreaseRaw(ref scale, Axis.Y, RodStep, minrod),
            _ => false,
        };
        if (changed)
        {
            Vector3 was = cranRod.Transform.LocalScale;
            cranRod.Transform.LocalScale = scale;
            if (Blocked())
                cranRod.Transform.LocalScale = was;
        }
    }

    /// <summary>Whether the hook, moved from where it hangs to the rod's end as it now stands, would push its boxes into something solid.</summary>
    private bool Blocked()
    {
        if (rope == null || position == null)
            return false;
        onHook.Clear();
        rope.GetComponentsInChildren(onHook);
        if (onHook.Count == 0)
            return false;
        Vector3 step = position.Transform.Position - rope.Transform.Position;
        bool blocked = ToolClearance.Blocked(onHook, step, Transform, 0f);
        onHook.Clear();
        return blocked;
    }
}
