using System.Collections;
using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Game.Machines;

/// <summary>
/// The full excavator: house swing about local y, boom, forearm and bucket about local z. A boom held against its
/// limit passes the boom axis on to the forearm, so the operator can keep reaching with one control.
/// </summary>
public class ExcavatorControl : Behaviour
{
    public GameObject? body;
    public GameObject? lBow;
    public GameObject? arm;
    public GameObject? hand;
    public float minBody, maxBody;
    public float minLBow, maxLBow;
    public float minArm, maxArm;
    public float minHand, maxHand;
    public int StateBody;
    public int StateLBow;
    public int StateArm;
    public int StateHand;
    public float angle;
    public GameObject? handObj;
    public GameObject? objPosition;
    public GameObject? pickParent;
    public GameObject? pickObject;
    public GameObject? projector;
    public GameObject? pos;
    public Vector3 value;
    public Vector3 bodyvalue;

    /// <summary>Keeps the tool out of what it cannot move (none: the joints move as the rule alone allows).</summary>
    public ToolGuard? guard;

    protected override void FixedUpdate()
    {
        if (projector != null && pos != null)
            projector.Transform.Position = pos.Transform.Position;

        StateBody = JointControl.ReadAxis("ExcvatorBody");
        StateLBow = JointControl.ReadAxis("ExcvatorArm");
        StateArm = JointControl.ReadAxis("ExcvatorForeArm");
        StateHand = JointControl.ReadAxis("ExcvatorHand");

        JointControl.Step(body, StateBody, Axis.Y, bodyvalue, minBody, maxBody, ref angle, guard);

        if (StateLBow == 1)
        {
            if (!JointControl.Increase(lBow, Axis.Z, value, maxLBow, ref angle, guard))
                JointControl.Increase(arm, Axis.Z, value, maxArm, ref angle, guard);
        }
        else if (StateLBow == -1)
        {
            if (!JointControl.Decrease(lBow, Axis.Z, value, minLBow, ref angle, guard))
                JointControl.Decrease(arm, Axis.Z, value, minArm, ref angle, guard);
        }

        JointControl.Step(arm, StateArm, Axis.Z, value, minArm, maxArm, ref angle, guard);
        JointControl.Step(hand, StateHand, Axis.Z, value * 2f, minHand, maxHand, ref angle, guard);
    }

    /// <summary>
    /// Takes <see cref="pickObject"/> into the bucket: the bucket's box collider goes off so the load does not push
    /// it, the load stops being simulated and rides at <see cref="objPosition"/>. The collider comes back 5 s later.
    /// Bound to nothing by the game; offered for scenes that want a scripted scoop.
    /// </summary>
    public void PickUp()
    {
        if (pickObject == null)
            return;
        BoxCollider? bucketCollider = BucketCollider();
        if (bucketCollider != null)
            bucketCollider.Enabled = false;
        RigidBody? rb = pickObject.GetComponent<RigidBody>();
        if (rb != null)
            Objects.Destroy(rb);
        if (handObj != null)
            pickObject.Transform.SetParent(handObj.Transform, true);
        if (objPosition != null)
            pickObject.Transform.Position = objPosition.Transform.Position;
        StartCoroutine(RestoreBucketCollider());
    }

    /// <summary>The companion of <see cref="PickUp"/>: switches the bucket's box collider back on after 5 s.</summary>
    public IEnumerator RestoreBucketCollider()
    {
        yield return new WaitForSeconds(5f);
        BoxCollider? bucketCollider = BucketCollider();
        if (bucketCollider != null)
            bucketCollider.Enabled = true;
    }

    private BoxCollider? BucketCollider() => hand?.GetComponentInChildren<BoxCollider>(true);
}
