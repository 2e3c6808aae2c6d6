using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>
/// Fills an on-screen bar as charcoal lands in the truck. The truck is held by heavy drag while loading; a full bar
/// frees it and shows the way to its destination (which completes the level, not this bar).
/// </summary>
public class CharcoalProgressBarController : Behaviour
{
    public Image? progressBar;
    public GameObject? DetinationPoint;
    public GameObject? Arrow;
    public GameObject? ProgresBar;
    public GameObject? Truck;
    public GameObject? particles;

    protected override void Start()
    {
        ProgresBar?.SetActive(true);
        RigidBody? rb = Truck?.GetComponent<RigidBody>();
        if (rb != null)
            rb.Drag = 3f;
    }

    public void Progress(float value)
    {
        if (progressBar == null)
            return;
        progressBar.FillAmount += value;
        if (progressBar.FillAmount != 1f)
            return;
        particles?.SetActive(false);
        progressBar.GameObject.SetActive(false);
        DetinationPoint?.SetActive(true);
        RigidBody? rb = Truck?.GetComponent<RigidBody>();
        if (rb != null)
            rb.Drag = 0.05f;
        Arrow?.SetActive(true);
    }
}
