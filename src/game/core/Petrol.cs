using System.Globalization;
using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Game.Core;

/// <summary>
/// A fuel gauge whose needle turns with the vehicle's speed: it pulses from 60 degrees and the fuel is out at 80.
/// Out of fuel before the goal fails the level; after it, the engine stops and <see cref="onFuelEnd"/> runs.
/// Also shows an elapsed-time clock.
/// </summary>
public class Petrol : Behaviour
{
    public GameObject? FuelNeedle;
    public Label? time;
    public RigidBody? car;
    public VehicleController? rcc;
    public float decrement;
    public float factor = 0.1f;
    public float FuelNeedleRotation;
    public Vector3 vec;
    public bool fuelEmpty;
    public bool blink;
    public bool reached;
    public int timer;
    public SceneEvent onFuelEnd = new();
    /// <summary>What the game-over panel says when the fuel runs out before the goal.</summary>
    public string reason = OutOfFuelReason;

    public const string OutOfFuelReason = "The fuel ran out before the goal";

    private Action? timeFormatStep;

    protected override void Start()
    {
        if (FuelNeedle != null)
            vec = FuelNeedle.Transform.EulerAngles;
        if (rcc == null && car != null)
            rcc = car.GetComponent<VehicleController>();
        TimeFormat();
    }

    public void Reached() => reached = true;

    public void TimeFormat()
    {
        timer = timer + 1;
        var span = TimeSpan.FromSeconds(timer);
        if (time != null)
            time.Text = string.Create(CultureInfo.InvariantCulture, $"{span.Hours:D2}:{span.Minutes:D2}:{span.Seconds:D2}");
        timeFormatStep ??= TimeFormat;
        Invoke(timeFormatStep, 0.25f);
    }

    protected override void LateUpdate()
    {
        decrement = rcc != null ? MathF.Truncate(rcc.SpeedKmh) : 0f;
        if (FuelNeedle == null || fuelEmpty)
            return;
        Transform needle = FuelNeedle.Transform;
        vec = needle.EulerAngles;
        FuelNeedleRotation = decrement / 5f * 80f;
        vec.Z = vec.Z + FuelNeedleRotation * Time.DeltaTime * factor;
        needle.EulerAngles = vec;
        Transform? gauge = needle.Parent;
        if (vec.Z >= 80f)
        {
            if (reached)
            {
                rcc?.StopEngine();
                if (gauge != null)
                {
                    gauge.KillTweens();
                    gauge.ScaleTo(1f, 1f);
                }
                fuelEmpty = true;
                onFuelEnd.Invoke();
            }
            else
            {
                GameManager.instance?.GameOver(reason);
            }
        }
        // A needle that ran dry in this very frame must not start pulsing again after its return to scale 1.
        if (!blink && !fuelEmpty && vec.Z >= 60f)
        {
            gauge?.ScaleTo(1.25f, 1f).SetLoops(-1, LoopType.Yoyo);
            blink = true;
        }
    }
}
