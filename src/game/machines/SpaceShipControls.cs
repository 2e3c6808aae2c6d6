using Groundwork.Platform;

namespace Groundwork.Game.Machines;

/// <summary>
/// A single-axis thruster: the gas axis (used as a float) pushes the craft along its forward direction,
/// mass-independently. While thrust is applied the flames burn and the engine sound plays at full volume; when it
/// stops the flames go out at once and the sound fades by one volume unit per second, then stops.
/// The push is given once per physics step from the axis value of the last frame: given once per frame it would
/// pile up between steps, so a fast display would fly the craft harder than a slow one.
/// </summary>
public class SpaceShipControls : Behaviour
{
    public string gas = "";
    public RigidBody? rb;
    public ParticleEmitter? particle1;
    public ParticleEmitter? particle2;
    public float speed;
    private float state;
    private Transform? trans;
    private AudioSource? audio;

    protected override void Start()
    {
        trans = Transform;
        audio = GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        state = ControlInput.GetAxis(gas);

        if (state != 0f)
        {
            SetFlames(true);
            if (audio != null)
            {
                if (!audio.IsPlaying)
                    audio.Play();
                audio.Volume = 1f;
            }
        }
        else
        {
            SetFlames(false);
            if (audio != null)
            {
                audio.Volume -= Time.DeltaTime;
                if (audio.Volume <= 0f)
                    audio.Stop();
            }
        }
    }

    protected override void FixedUpdate()
    {
        Transform t = trans ?? Transform;
        rb?.AddForce(t.Forward * speed * state, ForceMode.Acceleration);
    }

    private void SetFlames(bool emitting)
    {
        if (particle1 != null)
            particle1.Emitting = emitting;
        if (particle2 != null)
            particle2.Emitting = emitting;
    }
}
