using System.Globalization;
using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Game.Machines;

/// <summary>
/// Raises and lowers the forks from two held on-screen buttons (between -0.2 and 2.2) and from the "PalletHand"
/// axis (between <see cref="minHand"/> and <see cref="maxHand"/>). A source that finds the forks at its bound ends
/// the physics step, so nothing after it moves the forks in that step.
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
            forks.Translate(new Vector3(0f, stepLength, 0f));
        }
        if (moveDown)
        {
            LogHeight(forks);
            if (forks.LocalPosition.Y <= ButtonBottom)
                return;
            forks.Translate(new Vector3(0f, -stepLength, 0f));
        }
        if (StateHand == 1)
        {
            if (forks.LocalPosition.Y >= maxHand)
                return;
            forks.Translate(new Vector3(0f, stepLength, 0f));
        }
        else if (StateHand == -1)
        {
            if (forks.LocalPosition.Y <= minHand)
                return;
            forks.Translate(new Vector3(0f, -stepLength, 0f));
        }
    }

    private static void LogHeight(Transform forks) =>
        Log.Write("Lifter y: " + forks.Position.Y.ToString(CultureInfo.InvariantCulture));
}
