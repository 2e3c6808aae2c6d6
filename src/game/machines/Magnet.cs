using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Game.Machines;

/// <summary>
/// On a load: inside <see cref="distance"/> of the magnet point the load is pulled toward it, harder the further
/// away it is; at the radius and beyond there is no pull.
/// </summary>
public class Magnet : Behaviour
{
    public GameObject? magnet;
    public float forceFactor = 10f;
    public float distance = 10f;
    public RigidBody? rb;
    private Transform? trans;
    public string tag_hook = "Hook";

    protected override void Start()
    {
        trans = Transform;
        rb = GetComponent<RigidBody>();
    }

    protected override void Update()
    {
        if (magnet == null || rb == null || trans == null)
            return;
        Vector3 towardMagnet = magnet.Transform.Position - trans.Position;
        if (towardMagnet.Length() < distance)
            rb.AddForce(towardMagnet * forceFactor * Time.SmoothDeltaTime, ForceMode.Force);
    }
}
