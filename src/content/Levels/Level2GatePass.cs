using Groundwork.Game.Objectives;
using Groundwork.Platform;

namespace Groundwork.Content.Levels;

/// <summary>
/// The drive through level 2's site gate, which the gate zone plays behind a fade to black: a caption says what
/// is happening while the screen is dark, the bus is set down at rest just past the gate once the screen is black
/// (no blind drive into the gate posts), and the player has it back the moment the view is clear again.
/// </summary>
public class Level2GatePass : Behaviour
{
    public GameObject? bus;
    /// <summary>Shown over the black screen from the entry until the view is back.</summary>
    public GameObject? caption;
    /// <summary>Where the bus stands once through (position and heading).</summary>
    public Transform? passTo;
    public Image? black;
    public string otherTag = "Player";

    private bool passing, held;
    private float shownFor;

    /// <summary>Whether the bus is held past the gate while the view clears.</summary>
    public bool Holding => held;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(otherTag) || passing)
            return;
        passing = true;
        shownFor = 0f;
        caption?.SetActive(true);
    }

    /// <summary>Bound to the gate zone's response, which comes once the screen is fully black.</summary>
    public void Through()
    {
        if (bus == null || passTo == null)
            return;
        PlayerVehicle.SnapTo(bus, passTo);
        PlayerVehicle.TakeAway(bus);
        held = true;
    }

    // The caption lives over the scene's black screen, outside the level: it goes with the level.
    protected override void OnDisable()
    {
        passing = false;
        caption?.SetActive(false);
    }

    protected override void Update()
    {
        if (!passing)
            return;
        shownFor += Time.DeltaTime;
        bool dark = black != null && black.Color.A > 0.05f;
        // Back in hand as soon as the view is; without a black screen the caption goes after the fade's length.
        if (held ? !dark : shownFor > 2.5f && !dark)
        {
            if (held)
                PlayerVehicle.GiveBack(bus);
            held = false;
            passing = false;
            caption?.SetActive(false);
        }
    }
}
