using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Game.Machines;

/// <summary>
/// The simple crane: slews the superstructure (axis +1 toward <see cref="minBody"/>, the reverse of the telescopic
/// crane) and lengthens or shortens the rope rod by its local scale y; the hook block follows the rod's end.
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

        JointControl.Step(body, -StateBody, Axis.Y, SlewStep, minBody, maxBody, ref angle);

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
            cranRod.Transform.LocalScale = scale;
    }
}
