using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Levels.Bonus;

/// <summary>
/// The MAGNET button of the gantry crane. A plate's magnet pulls whenever the magnet point is near and has no
/// release of its own, so the button switches every plate's <see cref="Magnet"/> on or off together and lights
/// its lamp while the magnet is live.
/// </summary>
public class MagnetSwitch : Behaviour
{
    public List<Magnet?> magnets = new();
    public GameObject? lamp;
    public Label? stateText;
    public bool on;

    protected override void Start() => Apply();

    /// <summary>
    /// The magnet is live and <paramref name="plate"/> is within its pull: the plate is on the magnet (a plate
    /// further off is not pulled at all, so it lies or falls where it is).
    /// </summary>
    public bool Holds(Magnet plate) =>
        on && plate.magnet != null && Vector3.Distance(plate.Transform.Position, plate.magnet.Transform.Position) < plate.distance;

    /// <summary>A plate is on the live magnet.</summary>
    public bool Holding
    {
        get
        {
            if (!on)
                return false;
            for (int i = 0; i < magnets.Count; i++)
                if (magnets[i] != null && Holds(magnets[i]!))
                    return true;
            return false;
        }
    }

    public void btnMagnet()
    {
        on = !on;
        Apply();
    }

    public void SetOn(bool value)
    {
        on = value;
        Apply();
    }

    private void Apply()
    {
        for (int i = 0; i < magnets.Count; i++)
            if (magnets[i] != null)
                magnets[i]!.Enabled = on;
        lamp?.SetActive(on);
        if (stateText != null)
            stateText.Text = on ? "MAGNET ON" : "MAGNET OFF";
    }
}
