using Groundwork.Platform;

namespace Groundwork.Game.Machines;

/// <summary>
/// A coupling: an object wearing <see cref="connectedTag"/> that touches it is held by that object's own character
/// joint. A button sets the release latch, which acts in the first frame in which something is also coupled; the
/// released object loses its tag and so cannot be coupled again.
/// </summary>
public class Connectable : Behaviour
{
    public string connectedTag = "";
    public GameObject? currentConnected;
    public bool isConnect;
    public bool isButtonPressed;

    protected override void OnCollisionEnter(Collision collision)
    {
        GameObject other = collision.GameObject;
        if (!other.CompareTag(connectedTag))
            return;
        CharacterJoint? joint = other.GetComponent<CharacterJoint>();
        if (joint == null)
            return;
        joint.ConnectedBody = GetComponent<RigidBody>();
        currentConnected = other;
        isConnect = true;
    }

    public void Detach() => isButtonPressed = true;

    protected override void Update()
    {
        if (!isConnect || !isButtonPressed)
            return;
        if (currentConnected != null)
        {
            CharacterJoint? joint = currentConnected.GetComponent<CharacterJoint>();
            if (joint != null)
                Objects.Destroy(joint);
            currentConnected.Tag = GameObject.Untagged;
        }
        isConnect = false;
        isButtonPressed = false;
    }
}
