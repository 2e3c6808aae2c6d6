using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Groundwork.Platform;

/// <summary>A Jitter shape that knows the collider it stands for (read by the filters on worker threads).</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix linear)
        : base(inner, in translation, in linear)
    {
        Collider = collider;
        IsTrigger = collider.IsTrigger;
        Id = collider.RegistrationId;
    }

    public readonly Collider Collider;
    public readonly bool IsTrigger;
    public readonly int Id;
    public int Layer;
    public BodyProxy? Owner;
}

public abstract partial class Collider
{
    internal int RegistrationId;
    internal bool InWorld;
    internal BodyProxy? Owner;
    internal ColliderShape? Shape;
    internal long ChainSum = -1;
    internal bool NeedsShape = true;
    internal int WorldIndex = -1;

    private protected void ShapeChanged()
    {
        NeedsShape = true;
        if (InWorld && Engine.HasCurrent)
            Engine.Current.Physics.MarkQueriesStale();
    }

    protected override void OnEnable()
    {
        if (!InWorld)
            Engine.Current.Physics.Register(this);
    }

    protected override void OnDisable()
    {
        if (InWorld)
            Engine.Current.Physics.Unregister(this);
    }

    protected internal override void OnDetached()
    {
        if (InWorld && Engine.HasCurrent)
            Engine.Current.Physics.Unregister(this);
    }

    protected internal override void OnCloned(Component original)
    {
        InWorld = false;
        Owner = null;
        Shape = null;
        ChainSum = -1;
        NeedsShape = true;
        WorldIndex = -1;
        RegistrationId = 0;
    }
}
