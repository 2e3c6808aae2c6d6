using System.Numerics;
using Groundwork.Game.Core;
using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Levels.Bonus;

/// <summary>
/// Watches the haul: once the coupling has taken the trailer, its drawbar eye stops colliding with the hitch
/// (the joint holds it now), the release button shows only while the trailer stands in its bay, and the moment it
/// is uncoupled decides the level: in the bay it is delivered, anywhere else it is left behind and the level is
/// lost, since a released trailer cannot be coupled again.
/// </summary>
public class TrailerDelivery : Behaviour
{
    public Connectable? coupling;
    public Transform? trailer;
    public Collider? eye;
    public Transform? bay;
    public Vector2 bayHalfSize = new(2.5f, 7f);
    public GameObject? releaseButton;
    public float settleSeconds = 1.5f;

    public const string AbandonedReason = "The trailer was uncoupled outside its bay";

    public bool Coupled { get; private set; }
    public bool Delivered { get; private set; }
    public bool Abandoned { get; private set; }

    /// <summary>Whether the trailer's centre lies inside the bay's marked rectangle.</summary>
    public bool InBay
    {
        get
        {
            if (trailer == null || bay == null)
                return false;
            Vector3 local = bay.InverseTransformPoint(trailer.Position);
            return MathF.Abs(local.X) <= bayHalfSize.X && MathF.Abs(local.Z) <= bayHalfSize.Y;
        }
    }

    protected override void Update()
    {
        if (coupling == null || Delivered || Abandoned)
            return;
        if (!Coupled && coupling.isConnect)
        {
            Coupled = true;
            if (eye != null)
                eye.IsTrigger = true;
        }
        if (Coupled && !coupling.isConnect)
        {
            if (InBay)
            {
                Delivered = true;
                Invoke(Complete, settleSeconds);
            }
            else
            {
                Abandoned = true;
                GameManager.instance?.GameOver(AbandonedReason);
            }
        }
        releaseButton?.SetActive(Coupled && !Delivered && InBay);
    }

    private void Complete() => GameManager.instance?.LevelComplete();
}
