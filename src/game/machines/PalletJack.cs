using System.Globalization;
using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Game.Machines;

/// <summary>
/// Raises and lowers the forks from two held on-screen buttons (between -0.2 and 2.2) and from the "PalletHand"
/// axis (between <see cref="minHand"/> and <see cref="maxHand"/>). A source that finds the forks at its bound ends
/// the physics step, so nothing after it moves the forks in that step. A step that would push the forks into
/// something they cannot lift (the ground, scenery, a parked load, another machine) is not taken, so the forks
/// never throw the jack or what they touch; <see cref="takes"/> names the loads the forks do take up.
/// </summary>
public class PalletJack : Behaviour
{
    private const float ButtonTop = 2.2f;
    private const float ButtonBottom = -0.2f;

    public GameObject? lifter;
    public float moveSpeed = 2f;
    private bool moveUp;
    private bool moveDown;
    public int StateHand;
    public float minHand, maxHand;

    /// <summary>Loads the forks take up when they meet them rising (the level's pallets on the forks' reach).</summary>
    public Predicate<Collider>? takes;

    /// <summary>A loose body up to this mass gives way to the forks; heavier ones stop them. Negative: the jack's own mass.</summary>
    public float liftableMass = -1f;

    private readonly List<BoxCollider> forkBoxes = new();
    private GameObject? boxesOf;

    public void UpPointerDown() => moveUp = true;
    public void UpPointerUp() => moveUp = false;
    public void DownPointerDown() => moveDown = true;
    public void DownPointerUp() => moveDown = false;

    protected override void FixedUpdate()
    {
        StateHand = JointControl.ReadAxis("PalletHand");
        if (lifter == null)
            return;
        Transform forks = lifter.Transform;
        float stepLength = moveSpeed * Time.FixedDeltaTime;

        if (moveUp)
        {
            LogHeight(forks);
            if (forks.LocalPosition.Y >= ButtonTop)
                return;
            Step(forks, stepLength);
        }
        if (moveDown)
        {
            LogHeight(forks);
            if (forks.LocalPosition.Y <= ButtonBottom)
                return;
            Step(forks, -stepLength);
        }
        if (StateHand == 1)
        {
            if (forks.LocalPosition.Y >= maxHand)
                return;
            Step(forks, stepLength);
        }
        else if (StateHand == -1)
        {
            if (forks.LocalPosition.Y <= minHand)
                return;
            Step(forks, -stepLength);
        }
    }

    /// <summary>Moves the forks along their own up by <paramref name="dy"/> unless that would push into what they cannot lift.</summary>
    private void Step(Transform forks, float dy)
    {
        if (boxesOf != lifter)
        {
            boxesOf = lifter;
            forkBoxes.Clear();
            lifter!.GetComponentsInChildren(forkBoxes);
            for (int i = forkBoxes.Count - 1; i >= 0; i--)
                if (forkBoxes[i].IsTrigger)
                    forkBoxes.RemoveAt(i);
        }
        Vector3 step = forks.Up * dy;
        float mass = liftableMass >= 0f ? liftableMass : GetComponent<RigidBody>()?.Mass ?? 0f;
        if (ToolClearance.Blocked(forkBoxes, step, Transform, mass, takes))
            return;
        forks.Translate(new Vector3(0f, dy, 0f));
    }

    private static void LogHeight(Transform forks) =>
        Log.Write("Lifter y: " + forks.Position.Y.ToString(CultureInfo.InvariantCulture));
}
