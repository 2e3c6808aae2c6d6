using Groundwork.Platform;

namespace Groundwork.Game.Machines;

/// <summary>A crane hook: a load tagged "PickAble" that touches it is taken for good (it rides on the hook, unsimulated).</summary>
public class Hook : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        GameObject other = collision.GameObject;
        Log.Write("Collision with : " + other.Name);
        if (!other.CompareTag("PickAble"))
            return;
        Log.Write("Collisio with obj");
        other.Transform.SetParent(Transform, true);
        RigidBody? rb = other.GetComponent<RigidBody>();
        if (rb != null)
            Objects.Destroy(rb);
    }
}
