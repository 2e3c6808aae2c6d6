using Groundwork.Platform;

namespace Groundwork.Game.Machines;

/// <summary>
/// Reels a rope in or out from two latches that on-screen buttons hold (press sets, release clears). The up latch
/// wins when both are held. A looped rope cannot be reeled, so the controller switches itself off on one.
/// A rope that was built not to resize may grow by one link from what it has when the controller wakes, and is
/// hung afresh so its links start straight; the link at the anchor is made kinematic, so the rope's top never
/// sags away from the boom however heavy the load below.
/// </summary>
public class RopeController : Behaviour
{
    public int minJointCount = 3;
    public float maxSpeed = 5f;
    public float acceleration = 1f;
    public float dampening = 1f;
    private Rope? rope;
    private bool upRope;
    private bool downRope;

    public void UpRope(bool state) => upRope = state;

    public void DownRope(bool state) => downRope = state;

    protected override void Awake()
    {
        rope = GetComponent<Rope>();
        if (rope == null || rope.IsLoop)
        {
            Enabled = false;
            return;
        }
        rope.MinLinkCount = minJointCount;
        if (!rope.CanResize)
        {
            rope.MaxLinkCount = rope.Links.Count + 1;
            rope.CanResize = true;
            rope.Regenerate();
        }
        List<RopeLink> links = rope.Links;
        if (links.Count > 0)
            links[^1].Body.IsKinematic = true;
    }

    protected override void Update()
    {
        if (rope == null)
            return;
        rope.Acceleration = acceleration;
        rope.Damping = dampening;
        rope.TargetVelocity = upRope ? maxSpeed : downRope ? -maxSpeed : 0f;
    }
}
