using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Game.Machines;

/// <summary>
/// The cement mixer truck: two buttons switch the drum's spin (with a swing of <see cref="body3"/> into place), the
/// "Mixture" axis tilts the pouring part, and the emitter's maximum particle count is the cement flow. Holding the
/// axis pours (flow up by one per step while the tilt goes down); releasing it tilts back and lowers the flow.
/// </summary>
public class Mixture : Behaviour
{
    private const int FlowCeilingTest = 100;

    public float speed = 10f;
    public GameObject? body;
    public GameObject? body2;
    public GameObject? body3;
    public GameObject? onbtn;
    public GameObject? offbtn;
    public GameObject? unloadbtn;
    public ParticleEmitter? particle;
    public float minBody, maxBody;
    private float angle;
    private Vector3 vec;
    public bool on;
    public int StateBody;

    protected override void Start()
    {
        vec = new Vector3(0f, 0f, 0.4f);
        if (particle != null)
            particle.MaxParticles = 0;
    }

    protected override void Update()
    {
        if (on && body2 != null)
            body2.Transform.Rotate(Vector3.UnitX, speed * Time.DeltaTime);
    }

    protected override void FixedUpdate()
    {
        StateBody = JointControl.ReadAxis("Mixture");
        if (StateBody == 1)
        {
            if (JointControl.Decrease(body, Axis.Z, vec, minBody, ref angle)
                && particle != null && particle.MaxParticles <= FlowCeilingTest)
                particle.MaxParticles += 1;
        }
        else if (StateBody == 0)
        {
            if (JointControl.Increase(body, Axis.Z, vec, maxBody, ref angle)
                && particle != null && particle.MaxParticles >= 1)
                particle.MaxParticles -= 1;
        }
    }

    public void On()
    {
        offbtn?.SetActive(true);
        onbtn?.SetActive(false);
        if (body3 == null)
            return;
        Transform t = body3.Transform;
        t.LocalMoveTo(new Vector3(0.05f, 1.52f, -0.37f), 1f);
        t.LocalRotateTo(new Vector3(0f, 90f, 7f), 1f).SetEase(Ease.Unset).OnComplete(OnSwungIn);
    }

    private void OnSwungIn()
    {
        on = true;
        unloadbtn?.SetActive(true);
    }

    public void off()
    {
        on = false;
        StateBody = 0;
        if (body3 != null)
        {
            Transform t = body3.Transform;
            t.LocalRotateTo(new Vector3(0f, 90f, 90f), 1f).SetEase(Ease.Unset);
            t.LocalMoveTo(new Vector3(0.05f, 0.8f, -1.2f), 1f);
        }
        onbtn?.SetActive(true);
        offbtn?.SetActive(false);
        unloadbtn?.SetActive(false);
    }
}
