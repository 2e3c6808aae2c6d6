using System.Globalization;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Content.Levels.Bonus;

/// <summary>
/// Judges the lift-off: the craft climbs through the rings to the marked height, then comes back down onto the
/// pad. A touchdown slower than <see cref="safeSpeed"/> after the top was reached wins the level a second later;
/// any touchdown faster than that is a crash and loses it, and so is a fall back onto the pad before the top
/// faster than <see cref="hopSpeed"/>. The touchdown speed is the craft's sinking speed on the
/// physics step before it stopped, since by the time it rests its speed is gone.
/// </summary>
public class LiftOffCourse : Behaviour
{
    public RigidBody? craft;
    public List<FlightRing> rings = new();
    public float padTop;
    public float topHeight = 75f;
    public float safeSpeed = 7f;

    /// <summary>
    /// Before the top is reached, coming back onto the pad is a hop, not the landing: it is a crash only when
    /// harder than this (a fall from about ten metres). A first touch of the gas lifts the craft a few metres, and
    /// letting go of it then is how a new player finds out what the gas does.
    /// </summary>
    public float hopSpeed = 14f;

    /// <summary>Height of the craft's base above the pad now.</summary>
    public float Altitude { get; private set; }
    public float ClimbSpeed { get; private set; }
    public bool TopReached { get; private set; }
    public bool Landed { get; private set; }
    public bool Crashed { get; private set; }
    public float TouchdownSpeed { get; private set; }
    public int RingsPassed
    {
        get
        {
            int n = 0;
            for (int i = 0; i < rings.Count; i++)
                if (rings[i].passed)
                    n++;
            return n;
        }
    }

    private float lastVy;
    private bool airborne;

    protected override void FixedUpdate()
    {
        if (craft == null || Landed || Crashed)
            return;
        float vy = craft.Velocity.Y;
        Altitude = craft.Transform.Position.Y - padTop;
        ClimbSpeed = vy;
        if (Altitude > 1f)
            airborne = true;
        if (Altitude >= topHeight && RingsPassed == rings.Count)
            TopReached = true;

        bool onPad = Altitude < 0.15f && vy > -0.5f;
        if (airborne && onPad)
        {
            airborne = false;
            TouchdownSpeed = -lastVy;
            // Back on the pad from a hop before the climb is not the landing: the craft just stands there again.
            bool hop = !TopReached && TouchdownSpeed <= hopSpeed;
            if (TouchdownSpeed > safeSpeed && !hop)
            {
                Crashed = true;
                GameManager.instance?.GameOver(TopReached
                    ? string.Format(CultureInfo.InvariantCulture, "The ship came down too hard: {0:0.0} m/s, and it must touch down slower than {1:0} m/s", TouchdownSpeed, safeSpeed)
                    : string.Format(CultureInfo.InvariantCulture, "The ship came down too hard: {0:0.0} m/s, and it must touch down slower than {1:0} m/s (before the climb, a hop off the pad slower than {2:0} m/s)", TouchdownSpeed, safeSpeed, hopSpeed));
            }
            else if (TopReached)
            {
                Landed = true;
                Invoke(Complete, 1f);
            }
        }
        lastVy = vy;
    }

    private void Complete() => GameManager.instance?.LevelComplete();
}
