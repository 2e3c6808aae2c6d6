using System.Numerics;

namespace Groundwork.Platform;

public enum EngineCharacter
{
    Diesel,
    Electric,
}

/// <summary>
/// The voice of a driven machine, on the object of its <see cref="VehicleController"/>. It sounds while the player
/// drives the machine: a short start-up when control is handed over, then an engine loop whose pitch and volume
/// follow the speed and the throttle; tracked machines add their clatter, trucks their reversing alarm. Handed back,
/// stopped or paused (time scale 0), it falls silent.
/// </summary>
public sealed class EngineSound : Behaviour
{
    private VehicleController? vehicle;
    private RigidBody? body;
    private AudioSource? engine, tracks, beeper;
    private bool running;

    public EngineCharacter Character { get; set; } = EngineCharacter.Diesel;

    /// <summary>Adds the clatter of steel tracks, louder with speed.</summary>
    public bool Tracked { get; set; }

    /// <summary>Sounds the reversing alarm while the machine rolls backwards.</summary>
    public bool ReverseAlarm { get; set; }

    /// <summary>Overall loudness of this machine, 0..1.</summary>
    public float Volume { get; set; } = 0.8f;

    /// <summary>Whether the engine is heard now (for tests and the overlay).</summary>
    public bool IsRunning => running;

    public AudioSource? EngineVoice => engine;

    /// <summary>
    /// Pitch and volume of the engine loop for a speed (0 standing .. 1 top speed) and throttle (0..1). Idle is a
    /// low, quiet rumble; load raises the volume more than the pitch, speed raises the pitch.
    /// </summary>
    public static (float Pitch, float Volume) Mix(EngineCharacter character, float speedFraction, float throttle)
    {
        float s = Math.Clamp(float.IsNaN(speedFraction) ? 0f : speedFraction, 0f, 1f);
        float th = Math.Clamp(float.IsNaN(throttle) ? 0f : MathF.Abs(throttle), 0f, 1f);
        return character == EngineCharacter.Electric
            ? (0.6f + 0.9f * s + 0.1f * th, 0.25f + 0.35f * s + 0.25f * th)
            : (0.75f + 0.65f * s + 0.2f * th, 0.35f + 0.25f * s + 0.4f * th);
    }

    // The voices are made on first use, after the content has set the character of the machine.
    private void EnsureVoices()
    {
        if (engine != null)
            return;
        vehicle = GetComponent<VehicleController>();
        body = GetComponent<RigidBody>();
        engine = Voice("engine sound", Character == EngineCharacter.Electric ? SynthClips.ElectricWhine : SynthClips.DieselLoop);
        if (Tracked)
            tracks = Voice("track sound", SynthClips.TrackClatter);
        if (ReverseAlarm)
            beeper = Voice("reverse alarm", SynthClips.ReverseBeeper);
    }

    protected override void OnDisable() => Silence();

    protected override void Update()
    {
        EnsureVoices();
        bool shouldRun = vehicle != null && vehicle.PlayerControl && vehicle.IsActiveAndEnabled && vehicle.EngineRunning && Time.TimeScale > 0f;
        if (!shouldRun)
        {
            Silence();
            return;
        }
        if (!running)
        {
            running = true;
            Engine.Current.Audio.PlayOneShot(SynthClips.EngineStart, Volume * 0.7f, 2, Transform.Position);
            engine?.Play();
            tracks?.Play();
        }

        Vector3 v = body != null ? body.Velocity : Vector3.Zero;
        float forward = Vector3.Dot(v, Transform.Forward);
        float top = MathF.Max(vehicle!.TopSpeedKmh, 1f) / 3.6f;
        float speed = MathF.Abs(forward) / top;
        float throttle = MathF.Abs(ControlInput.GetAxis(VehicleController.ThrottleAxis));
        (float pitch, float volume) = Mix(Character, speed, throttle);
        if (engine != null)
        {
            engine.Pitch = pitch;
            engine.Volume = volume * Volume;
        }
        if (tracks != null)
        {
            tracks.Pitch = 0.7f + 0.8f * Math.Clamp(speed, 0f, 1f);
            tracks.Volume = Volume * Math.Clamp(speed * 1.6f, 0f, 0.8f);
        }
        if (beeper != null)
        {
            bool reversing = forward < -0.3f;
            if (reversing && !beeper.IsPlaying)
                beeper.Play();
            else if (!reversing && beeper.IsPlaying)
                beeper.Stop();
            beeper.Volume = Volume * 0.6f;
        }
    }

    private void Silence()
    {
        running = false;
        engine?.Stop();
        tracks?.Stop();
        beeper?.Stop();
    }

    private AudioSource Voice(string name, AudioClip clip)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        AudioSource s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = true;
        s.Spatial = true;
        s.MinDistance = 10f;
        s.MaxDistance = 120f;
        s.Volume = 0f;
        return s;
    }
}
