using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Game.Machines;

/// <summary>
/// A pick-up device with a trigger (typically a rope end). A load wearing <see cref="tagToAttach"/> that enters is
/// taken: it rides as the device's child without a rigid body while the rope end carries its mass. Entering a drop
/// zone puts it down there; its pick-up tag returns a quarter of a second later. One load is held in the whole game
/// at a time (<see cref="Picked"/> is shared).
/// </summary>
public class AttachOnCollision_QR2 : Behaviour
{
    private const float RetagDelay = 0.25f;
    private const float SettleTime = 0.25f;

    public GameObject? btnDrop;
    public Transform? parent;
    public GameObject? ropend;
    public Transform? pos;
    public GameObject? arrow;
    public GameObject? drop;
    public GameObject? placeBase;
    // Whether the hook of the current run holds something; a new engine starts with nothing held.
    private static readonly EngineLocal<bool> holding = new();

    public static bool Picked { get => holding.Value; set => holding.Value = value; }
    public AudioSource? attachSound;
    public string tagToAttach = "";
    public string newtag = "";
    public string droptag = "";
    public GameManager? GM;
    public bool oldtag = true;
    public bool add_rigidbody = true;
    public bool addnew_rigidboy;
    public bool newparent;
    public bool disbale_colliders;
    public bool change_layer = true;
    public Collider? pick_collider;
    public Collider? drop_collider;
    public Transform? specialTransform;
    public GameObject? picked;
    public GameObject? lastobject;
    public SceneEvent onAttach = new();
    public SceneEvent onDetach = new();
    public float mass = 100f;
    public float ropemass;
    public string layer = "";

    protected override void Start()
    {
        Picked = false;
        GM = GameManager.instance ?? Objects.FindFirst<GameManager>();
        RigidBody? ropeBody = ropend?.GetComponent<RigidBody>();
        if (ropeBody != null)
            ropemass = ropeBody.Mass;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        GameObject load = other.GameObject;
        if (load.CompareTag(tagToAttach) && !Picked)
        {
            PickUp(load);
            return;
        }
        if (load.CompareTag(droptag) && Picked && picked != null)
        {
            SwitchColliders();
            load.SetActive(false);
            Detach(load.Transform);
        }
    }

    private void SwitchColliders()
    {
        if (pick_collider != null)
            pick_collider.Enabled = false;
        if (drop_collider != null)
            drop_collider.Enabled = true;
    }

    private void PickUp(GameObject load)
    {
        onAttach.Invoke();
        SwitchColliders();
        if (!newparent)
            parent = load.Transform.Parent;

        picked = load;
        load.Transform.SetParent(Transform, true);
        load.Transform.LocalMoveTo(System.Numerics.Vector3.Zero, SettleTime);

        RigidBody? body = load.GetComponent<RigidBody>();
        if (body != null)
        {
            mass = body.Mass;
            RigidBody? ropeBody = ropend?.GetComponent<RigidBody>();
            if (ropeBody != null)
                ropeBody.Mass = mass;
            Objects.Destroy(body);
        }

        foreach (BoxCollider box in load.GetComponents<BoxCollider>())
            box.IsTrigger = disbale_colliders;

        Picked = true;
        btnDrop?.SetActive(true);
        load.Tag = newtag;
        arrow?.SetActive(false);
        drop?.SetActive(true);

        if (change_layer)
        {
            layer = load.Layer.ToString(System.Globalization.CultureInfo.InvariantCulture);
            load.Layer = GameObject.Layer;
        }
    }

    /// <summary>Puts the held load down at the drop point <paramref name="other"/>.</summary>
    public void Detach(Transform other)
    {
        GameObject? load = picked;
        if (load == null || load.IsDestroyed)
            return;

        onDetach.Invoke();
        load.Transform.SetParent(parent, true);
        load.Transform.LocalMoveAxisTo(Axis.X, other.LocalPosition.X, SettleTime);
        load.Transform.LocalMoveAxisTo(Axis.Z, other.LocalPosition.Z, SettleTime);

        if (GetComponent<RigidBody>() != null && add_rigidbody)
            GiveBody(load);
        if (addnew_rigidboy)
        {
            GiveBody(load);
            RestoreRopeMass();
        }

        BoxCollider? box = load.GetComponent<BoxCollider>();
        if (box != null)
            box.IsTrigger = false;

        lastobject = load;
        picked = null;
        RestoreRopeMass();
        btnDrop?.SetActive(false);
        Picked = false;
        Invoke(EnableBoxCollider, RetagDelay);
        drop?.SetActive(false);
    }

    /// <summary>Gives the last dropped load its pick-up tag back (or none, when <see cref="oldtag"/> is off).</summary>
    public void EnableBoxCollider()
    {
        if (lastobject == null)
            return;
        lastobject.Tag = oldtag ? tagToAttach : GameObject.Untagged;
    }

    // A load has at most one rigid body: one removed at pick-up may still be waiting for its end-of-frame removal.
    private void GiveBody(GameObject load)
    {
        RigidBody? body = load.GetComponent<RigidBody>();
        if (body == null || body.IsDestroyed)
            body = load.AddComponent<RigidBody>();
        body.Mass = mass;
        body.Interpolate = true;
    }

    private void RestoreRopeMass()
    {
        RigidBody? ropeBody = ropend?.GetComponent<RigidBody>();
        if (ropeBody != null)
            ropeBody.Mass = ropemass;
    }
}
